/*
 * Tests what EngineLog keeps in memory, what it writes to its file, and that logging allocates
 * nothing once warmed up. Each allocation test first logs a few lines, then counts bytes inside
 * ThreadAllocations.During. File tests open the file before logging and read it back after the log
 * is disposed, so that pending lines have been written.
 */
using System.Text.RegularExpressions;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Core;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which keeps them
/// from disturbing the allocation counts.
/// </summary>
[Collection(AllocationCollection.Name)]
public class EngineLogTests
{
    [Fact]
    public void A_line_kept_only_in_memory_costs_no_string_and_the_newest_lines_are_kept_in_order()
    {
        using var log = new EngineLog { WriteToStderr = false, KeepLines = 3 };
        string[] texts = ["one", "two", "three", "four", "five"];
        foreach (var t in texts) log.Info(t);
        // The texts already exist, so any byte counted comes from the log. The loop ends on i =
        // 97, 98 and 99, which are "three", "four" and "five"; the error then pushes out "three".
        long bytes = ThreadAllocations.During(() => { for (int i = 0; i < 100; i++) log.Info(texts[i % texts.Length]); });
        Assert.Equal(0, bytes);
        log.Error("six");
        Assert.Equal(["four", "five", "six"], log.Lines);
        Assert.Equal(["six"], log.ErrorLines);
    }

    [Fact]
    public void Long_lines_push_out_the_oldest_and_every_kept_line_reads_back_whole()
    {
        using var log = new EngineLog { WriteToStderr = false };
        // Lengths run from 3000 to 3099, so no two lines are equal even though the letters repeat
        // every 26.
        for (int i = 0; i < 100; i++) log.Info(new string((char)('a' + i % 26), 3000 + i));
        var lines = log.Lines;
        Assert.InRange(lines.Count, 30, 50);   // the characters the log keeps run out long before 2000 lines
        for (int k = 0; k < lines.Count; k++)
        {
            int i = 100 - lines.Count + k;
            Assert.Equal(new string((char)('a' + i % 26), 3000 + i), lines[k]);
        }
    }

    enum Kind { Stone, Rubber }

    [Fact]
    public void An_interpolated_line_is_formatted_without_allocating_into_the_memory_and_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("rollmorph-log-");
        try
        {
            var path = Path.Combine(dir.FullName, "game.log");
            string[] names = ["Gate7", "Crate12"];
            using (var log = new EngineLog { WriteToStderr = false, KeepLines = 4 })
            {
                log.OpenFile(path);
                // Warms up both names, both enum values and the number formats before the counted
                // run.
                for (int i = 0; i < 10; i++) log.Info($"Gate '{names[i & 1]}' gives {(Kind)(i & 1)} at {i * 0.5f:F1} ({i,3})");
                // 200 lines fit the file writer's first buffer, so the count holds however late its thread writes.
                long bytes = ThreadAllocations.During(() =>
                {
                    for (int i = 0; i < 200; i++) log.Info($"Gate '{names[i & 1]}' gives {(Kind)(i & 1)} at {i * 0.5f:F1} ({i,3})");
                });
                Assert.Equal(0, bytes);
                // For i = 199 the low bit is 1, which picks Crate12 and Rubber, and 199 * 0.5
                // gives 99.5.
                Assert.Equal("Gate 'Crate12' gives Rubber at 99.5 (199)", log.Lines[^1]);
                Assert.Equal(4, log.Lines.Count);
            }
            var lines = File.ReadAllLines(path);
            // 10 warm-up lines plus 200 counted ones: KeepLines limits the memory, not the file.
            Assert.Equal(210, lines.Length);
            // The level is padded to five characters, hence two spaces after INFO, and {i,3} pads
            // the 0 to three.
            Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d\d\d INFO  Gate 'Gate7' gives Stone at 0\.0 \(  0\)$"), lines[0]);
        }
        finally { dir.Delete(recursive: true); }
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
