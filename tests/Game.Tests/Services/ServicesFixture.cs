using System.Reflection;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

/// <summary>
/// A runtime whose scene "Main" holds only a services object built in code like the "Services"
/// template: the sequencer, the language detection, the audio service with its effects source and two looping music
/// sources. Each effect field gets its own constant-level test clip, so the mix tells which one plays.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public static readonly string[] ClipFields =
    [
        "soundButtonsClickStart", "soundButtonsClickButtonMenu", "soundFanfare", "soundSpeed", "soundJump",
        "soundWhale", "soundImmortal", "soundTerrainHit", "soundExplosion", "soundBalloonBurst", "soundBonus",
        "soundChangeBall", "soundHitBall", "soundWater", "soundRotation", "soundPlayBall", "soundTechno", "soundGameOver",
    ];

    public ServicesFixture(Action<KeyValueStore>? beforeStart = null, bool withAudio = true)
    {
        Directory.CreateDirectory(DataDir);
        SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
        LocalizationText.Reset();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
            RandomSeed = 3,
            ContentDir = ContentLoader.FindDefaultRoot(),
        });
        beforeStart?.Invoke(Runtime.Store);
        Runtime.Scenes.Add("Main", s => Build(s, withAudio));
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "rollmorph-services-" + Guid.NewGuid().ToString("N"));
    public Runtime Runtime { get; }
    public AudioManager Audio => AudioManager._AudioManager!;
    public AudioSource Music1 { get; private set; } = null!;
    public AudioSource Music2 { get; private set; } = null!;

    public IReadOnlyList<string> Lines => Runtime.Log.Lines;

    /// <summary>The level a test clip plays at: distinct per field.</summary>
    public static float LevelOf(string field) => (Array.IndexOf(ClipFields, field) + 1) * 0.02f;

    public void Load() => Runtime.LoadSceneNow("Main");

    /// <summary>Waits, off the frame clock, until a music track is made, so a fade starts in the frame it is asked for.</summary>
    public void Ready(string path) => Assert.True(GameMusic.Load(Runtime.Content, path)!.WaitUntilReady(TimeSpan.FromSeconds(60)), path);

    public static void BuildServices(Scene s, bool withAudio = true)
    {
        var go = s.CreateObject("Services");
        if (withAudio)
        {
            go.AddComponent<LocalizationUpdateComponentText>();
            go.AddComponent<AudioSource>().PlayOnAwake = false;
            var audio = go.AddComponent<AudioManager>();
            foreach (var field in ClipFields)
            {
                var samples = Enumerable.Repeat(LevelOf(field), 4000).ToArray();
                SetField(audio, field, AudioClip.FromSamples(field, samples));
            }
            SetField(audio, "music1Source", MusicSource(s, go, "Music1"));
            SetField(audio, "music2Source", MusicSource(s, go, "Music2"));
        }
        go.AddComponent<Managers>();
    }

    void Build(Scene s, bool withAudio)
    {
        BuildServices(s, withAudio);
        if (withAudio)
        {
            var go = Runtime.Objects.First(o => o.Name == "Services" && o.Scene == s);
            Music1 = go.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()!;
            Music2 = go.Transform.GetChild(1).GameObject.GetComponent<AudioSource>()!;
        }
    }

    static AudioSource MusicSource(Scene s, GameObject parent, string name)
    {
        var source = s.CreateObject(name, parent.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        return source;
    }

    /// <summary>One mixed stereo buffer's left sample in the middle of it (the voices advance by the buffer).</summary>
    public float MixLevel(int frames = 256)
    {
        var buffer = new float[frames * 2];
        Runtime.Audio.Mix(buffer, frames);
        return buffer[frames];
    }

    public static T Field<T>(object o, string name)
        => (T)o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(o)!;

    public static void SetField(object o, string name, object? value)
        => o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(o, value);

    public void Dispose()
    {
        Runtime.Dispose();
        LocalizationText.Reset();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
