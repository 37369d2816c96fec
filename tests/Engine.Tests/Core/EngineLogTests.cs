using System.Text.RegularExpressions;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class EngineLogTests
{
    [Fact]
    public void A_line_kept_only_in_memory_costs_no_string_and_the_newest_lines_are_kept_in_order()
    {
        using var log = new EngineLog { WriteToStderr = false, KeepLines = 3 };
        string[] texts = ["one", "two", "three", "four", "five"];
        foreach (var t in texts) log.Info(t);
        long bytes = ThreadAllocations.During(() => { for (int i = 0; i < 100; i++) log.Info(texts[i % texts.Length]); });
        Assert.Equal(0, bytes);
        log.Error("six");
        Assert.Equal(["four", "five", "six"], log.Lines);
        Assert.Equal(["six"], log.ErrorLines);
    }

    [Fact]
    public void The_log_file_gets_every_line_with_its_time_and_level()
    {
        var dir = Directory.CreateTempSubdirectory("rollmorph-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "game.log");
            using (var log = new EngineLog { WriteToStderr = false })
            {
                log.OpenFile(path);
                log.Info("a quiet line");
                log.Warning("a warning");
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d INFO  a quiet line$"), lines[0]);
            Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d WARN  a warning$"), lines[1]);
        }
        finally { dir.Delete(recursive: true); }
    }
}
