using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Profile;

/// <summary>The game test host for one profile test: its store in a temp folder, no scenes, script errors logged as in the game.</summary>
public sealed class ProfileRuntime : GameHost
{
    public ProfileRuntime(string? contentDir = null) : base(buildList: false, seed: null, contentDir: contentDir, rethrowScriptErrors: false) { }

    /// <summary>Closes the engine (saving the store) and starts a new one on the same data folder.</summary>
    public void Restart() => Reopen();
}

/// <summary>A clock whose time and time zone the test sets.</summary>
public sealed class TestClock(DateTime utcNow, TimeZoneInfo zone) : TimeProvider
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
    public TimeZoneInfo Zone { get; set; } = zone;

    /// <summary>Sets the clock to a wall-clock time of its zone.</summary>
    public void SetLocal(DateTime local) => UtcNow = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Zone);

    public override DateTimeOffset GetUtcNow() => new(UtcNow, TimeSpan.Zero);
    public override TimeZoneInfo LocalTimeZone => Zone;
}
