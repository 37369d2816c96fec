using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

/// <summary>A fresh engine with its store in a temp folder, for one profile test; deletes the folder on dispose.</summary>
public sealed class ProfileRuntime : IDisposable
{
    public ProfileRuntime(string? contentDir = null)
    {
        Directory.CreateDirectory(DataDir);
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            LogToFile = false,
            LogToStderr = false,
            ContentDir = contentDir ?? ContentLoader.FindDefaultRoot(),
        });
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "rollmorph-profile-" + Guid.NewGuid().ToString("N"));
    public Runtime Runtime { get; private set; }
    public KeyValueStore Store => Runtime.Store;

    /// <summary>Closes the engine (saving the store) and starts a new one on the same data folder.</summary>
    public void Restart()
    {
        var options = Runtime.Options;
        Runtime.Dispose();
        Runtime = new Runtime(options);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        classProcedures.Clock = TimeProvider.System;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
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
