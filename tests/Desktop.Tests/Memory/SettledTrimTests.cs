/*
 * Drives SettledTrim frame by frame with a fake hand-back that counts its calls and returns a
 * chosen result. A busy flag stands for background loading, and scene loads set off the trims. The
 * test then compares the number of calls, the reported trims and the log lines.
 */
using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests;

public class SettledTrimTests
{
    [Fact]
    public void Each_loaded_scene_is_trimmed_once_after_it_settles_and_a_failure_is_logged_once()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-settled-trim-" + Guid.NewGuid().ToString("N"));
        var rt = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
        rt.Scenes.Add("A", s => s.CreateObject("a"));
        rt.Scenes.Add("B", s => s.CreateObject("b"));
        rt.LoadSceneNow("A");
        bool busy = true;
        int calls = 0;
        string? error = null;
        // The lambdas capture busy and error, so changing those variables later changes what the
        // trim sees. TimeSpan.Zero removes the settling delay.
        using (var trim = new SettledTrim(rt, () => busy, () => { calls++; return new CodePages.Result(3, 42, 0, error); }, TimeSpan.Zero))
        {
            void Frame() { rt.Tick(1f / 60f); trim.EndFrame(); }
            void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
            // The hand-back runs on a worker: frames go on until it is reported (a loaded machine may be slow to start it).
            void FramesUntilTrims(int n)
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (trim.Trims < n && clock.Elapsed < TimeSpan.FromSeconds(30)) { Frame(); Thread.Sleep(1); }
                // Extra frames give a wrongly repeated trim of the same scene time to show in the
                // counts.
                Frames(5);
            }

            Frames(3); // music still being made: the load is not over
            Assert.Equal(0, calls);
            busy = false;
            FramesUntilTrims(1);
            Assert.Equal((1, 1), (calls, trim.Trims));
            Assert.Contains(rt.Log.Lines, l => l.Contains("Code pages handed back: 42 MB of 3", StringComparison.Ordinal));

            // Both remaining hand-backs fail: each still counts as a trim, but only one log line
            // may result.
            error = "refused";
            rt.LoadScene("B");
            FramesUntilTrims(2);
            rt.LoadScene("A");
            FramesUntilTrims(3);
            Assert.Equal((3, 3), (calls, trim.Trims));
            Assert.Single(rt.Log.Lines, l => l.Contains("Code pages not handed back: refused.", StringComparison.Ordinal));
        }
        // The runtime goes only after the using block has disposed the trim that works on it.
        rt.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
