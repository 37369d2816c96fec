/*
 * Checks the start-up of the game's services against the runtime's log and the static instance
 * fields. The first three tests load through ServicesFixture and then tick by hand, because the
 * log is expected to advance by frame: start lines during Load, progress and completion on later
 * ticks. The last test builds the services from their template in a scene of its own and inspects
 * the audio setup.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

public sealed class StartupSequenceTests
{
    /// <summary>
    /// Returns the log from the first exact match of the given line onwards, so whatever was logged
    /// earlier cannot upset a comparison. The assertion must come before Skip: IndexOf gives -1 for
    /// a missing line, and Skip(-1) would quietly return the whole log.
    /// </summary>
    static List<string> From(IReadOnlyList<string> lines, string first)
    {
        int at = lines.ToList().IndexOf(first);
        Assert.True(at >= 0, $"'{first}' should be in the log");
        return lines.Skip(at).ToList();
    }

    [Fact]
    public void The_services_start_in_the_creation_frame_and_report_progress_then_all_started()
    {
        using var services = new ServicesFixture();
        services.Load();
        Assert.Equal(
            ["InitializeManagers... Services", "Managers. count=3", "Localization update text manager starting...", "Audio manager starting...", "AdMob manager starting..."],
            From(services.Lines, "InitializeManagers... Services").Take(5));
        Assert.Equal(ManagerStatus.Started, AdmobSet._AdmobSet!.status);
        Assert.Equal(ManagerStatus.Started, services.Audio.status);
        Assert.Same(services.Audio, Managers.Audio);
        Assert.Equal(ManagerStatus.Started, Managers.LocalizationUpdateText!.status);

        // Progress and completion take one tick each, so the two ticks cannot be merged: the last
        // log line is checked after each.
        services.Runtime.Tick(1f / 60f);
        Assert.Equal("Progress: 3/3", services.Lines[^1]);
        services.Runtime.Tick(1f / 60f);
        Assert.Equal("All managers started up", services.Lines[^1]);
        services.Runtime.RunFrames(5);
        Assert.Single(services.Lines, l => l.StartsWith("Progress:", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_without_services_finishes_one_frame_after_the_empty_start()
    {
        using var services = new ServicesFixture(withAudio: false);
        services.Load();
        // With a count of 0 there is no progress frame, so a single tick reaches the final line,
        // against two ticks with three managers.
        Assert.Equal("Managers. count=0", services.Lines[^1]);
        Assert.Null(AudioManager._AudioManager);
        services.Runtime.Tick(1f / 60f);
        Assert.Equal("All managers started up", services.Lines[^1]);
    }

    [Fact]
    public void A_second_services_object_destroys_itself_and_the_first_keeps_running()
    {
        using var services = new ServicesFixture();
        services.Load();
        services.Runtime.RunFrames(3);
        // Taken before the second load, so the later Same checks compare against the instances
        // that were running first.
        var first = Managers._Managers;
        var audio = services.Audio;

        services.Load();
        services.Runtime.RunFrames(3);

        Assert.Contains("Destroy managers... Services", services.Lines);
        Assert.Same(first, Managers._Managers);
        Assert.Same(audio, AudioManager._AudioManager);
        // One start line after two loads shows that the duplicate went away without starting its
        // own audio.
        Assert.Single(services.Lines, l => l == "Audio manager starting...");
        Assert.Single(services.Runtime.Objects, o => o.Name == "Services");
        Assert.True(first!.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void The_services_template_loads_with_every_clip_and_both_music_sources()
    {
        using var services = new ServicesFixture();
        services.Runtime.Scenes.Add("FromTemplate", s =>
        {
            var template = SceneFiles.LoadTemplate(services.Runtime, "Services");
            services.Runtime.Instantiate(template, default, System.Numerics.Quaternion.Identity);
        });
        services.Runtime.LoadSceneNow("FromTemplate");
        var audio = services.Audio;
        // The row's field name is the failure message, so a short clip can be traced to its row.
        foreach (var row in OneShotSounds.Rows)
            Assert.True(audio.ClipOf(row.Sound)!.Length > 0.02f, row.Field);
        // Right after the start-up the first music source plays and the second waits.
        var music1 = audio.ActiveMusic!;
        var music2 = audio.InactiveMusic!;
        Assert.NotSame(music1, music2);
        Assert.True(music1.Loop && music2.Loop && !music1.PlayOnAwake && !music2.PlayOnAwake);
        Assert.True(music1.IgnoreListenerVolume && music2.IgnoreListenerPause);
        Assert.Same(audio.GetComponent<AudioSource>(), AudioManager._AudioSource);
    }
}
