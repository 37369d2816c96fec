/*
 * Checks that info and error lines logged through a Runtime end up in rollmorph.log inside its
 * DataDir.
 */
namespace Rollmorph.Engine.Tests.Storage;

public class LogFileTests
{
    [Fact]
    public void A_logged_line_reaches_the_log_file_in_the_data_folder()
    {
        using var dir = new TempFolder();
        using (var runtime = new Runtime(new RuntimeOptions { DataDir = dir.Path, LogToStderr = false }))
        {
            runtime.Log.Info("Hello from the log test");
            runtime.Log.Error("Something broke in the log test");
        }
        // The inner using has disposed the runtime by now, so the file is read after its writer
        // has ended.
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "rollmorph.log"));
        Assert.Contains(lines, l => l.EndsWith("INFO  Hello from the log test"));
        Assert.Contains(lines, l => l.EndsWith("ERROR Something broke in the log test"));
    }
}
