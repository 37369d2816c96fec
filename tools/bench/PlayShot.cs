/*
 * Turns the script into a list of steps once, then runs the level at a fixed sixtieth of a second
 * per frame, applying the steps due at a frame just before it runs. Pointer and key steps reach
 * the game through scripted sources set on the runtime, while focus-loss and finish act on the
 * game directly. The exit code is 2 for too few arguments, 1 when a frame reports an error and 0
 * otherwise.
 */
using System.Globalization;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// A real level in the window driven by a short script, its last frame saved: for looking at what a
/// player sees mid-play. <c>play-shot FILE.png SCENE FRAMES [ACTION@FRAME[:ARGS]] ...</c>, where an
/// action is press:X,Y, move:X,Y, release, key:NAME (a tap), hold:NAME, focus-loss, or finish.
/// </summary>
internal static class PlayShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 4) { Console.Error.WriteLine("usage: bench play-shot FILE.png SCENE FRAMES [ACTION@FRAME[:ARGS]] ..."); return 2; }
        string file = args[1], scene = args[2];
        int frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        var steps = args.Skip(4).Select(Parse).ToList();
        // The process id in the folder name keeps two runs at the same time from sharing saved
        // data.
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-shot-" + Environment.ProcessId);
        using var runtime = BenchGame.Open(dataDir, quiet: false);
        var pointer = new ScriptedPointer();
        var keys = new ScriptedKeyboard();
        runtime.Keyboard.Source = keys;
        runtime.LoadSceneNow(scene);
        using var window = GameWindow.Open(1280, 720, antialias: false);
        using var loop = new FrameLoop(runtime);
        runtime.Pointer.Source = pointer;
        for (int f = 0; f < frames; f++)
        {
            foreach (var (action, at, a, _) in steps)
            {
                if (at != f) continue;
                switch (action)
                {
                    case "press": pointer.Press(a[0], a[1]); break;
                    case "move": pointer.MoveTo(a[0], a[1]); break;
                    case "release": pointer.Release(); break;
                    case "focus-loss": runtime.HasFocus = false; break;
                    case "finish": GlobalSourses._GlobalSourses?.NextGame(); break;
                }
            }
            foreach (var (action, at, _, name) in steps)
            {
                if (at != f) continue;
                if (action == "key") keys.Tap(Enum.Parse<Key>(name));
                if (action == "hold") keys.Hold(Enum.Parse<Key>(name));
            }
            // Frames count from 0 and the last one alone gets the file path, so a step at FRAMES
            // or later is never applied.
            var error = loop.RunFrame(1f / 60f, f == frames - 1 ? file : null);
            if (error is not null) { Console.Error.WriteLine(error); return 1; }
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Splits at the first colon, then at the @, so the frame number must come before the
    /// arguments: press@30:640,360 gives press, 30, the numbers 640 and 360, and the raw text. An
    /// argument that is no number becomes 0, which lets key steps through; their key name is read
    /// from the raw text.
    /// </summary>
    static (string Action, int At, float[] Args, string Name) Parse(string step)
    {
        var (head, rest) = step.IndexOf(':') is int c and >= 0 ? (step[..c], step[(c + 1)..]) : (step, "");
        var parts = head.Split('@');
        var numbers = rest.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f).ToArray();
        return (parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture), numbers, rest);
    }
}
