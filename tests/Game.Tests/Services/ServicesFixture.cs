using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

/// <summary>
/// The game test host with a scene "Main" that holds only the real Services template: the sequencer,
/// the language detection, the audio service with its effects source and two looping music sources.
/// Each one-shot sound gets its own constant-level test clip, so the mix tells which one plays.
/// </summary>
public sealed class ServicesFixture : GameHost
{
    /// <summary>The designer fields of the one-shot sounds, in the sound table's order.</summary>
    public static readonly string[] ClipFields = OneShotSounds.Rows.Select(r => r.Field).ToArray();

    public ServicesFixture(Action<KeyValueStore>? beforeStart = null, bool withAudio = true)
        : base(buildList: false, seed: 3, beforeStart: beforeStart)
    {
        AddScene(GameLevels.MainScene, s => Build(s, withAudio));
    }

    public new AudioManager Audio => base.Audio!;
    public AudioSource Music1 { get; private set; } = null!;
    public AudioSource Music2 { get; private set; } = null!;

    /// <summary>The level a test clip plays at: distinct per field.</summary>
    public static float LevelOf(string field) => (Array.IndexOf(ClipFields, field) + 1) * 0.02f;

    public void Load() => Load(GameLevels.MainScene);

    /// <summary>Loads the scene without running a frame.</summary>
    public override void Load(string scene) => Runtime.LoadSceneNow(scene);

    /// <summary>Waits, off the frame clock, until a music track is made, so a fade starts in the frame it is asked for.</summary>
    public void Ready(string path) => Assert.True(GameMusic.Load(Runtime.Content, path)!.WaitUntilReady(TimeSpan.FromSeconds(60)), path);

    /// <summary>
    /// Places the services in a scene being built: the real Services template with a test clip per
    /// one-shot sound, or (without audio) an object with the start-up sequencer only.
    /// </summary>
    public static GameObject BuildServices(Scene s, bool withAudio = true)
    {
        if (!withAudio)
        {
            var bare = s.CreateObject("Services");
            bare.AddComponent<Managers>();
            return bare;
        }
        var template = SceneFiles.LoadTemplate(s.Runtime, "Services");
        var go = s.Runtime.Instantiate(template, template.Root.Transform.Position, template.Root.Transform.Rotation);
        var audio = go.GetComponent<AudioManager>()!;
        foreach (var row in OneShotSounds.Rows)
            audio.SetClip(row.Sound, AudioClip.FromSamples(row.Field, Enumerable.Repeat(LevelOf(row.Field), 4000).ToArray()));
        return go;
    }

    void Build(Scene s, bool withAudio)
    {
        var go = BuildServices(s, withAudio);
        if (withAudio)
        {
            Music1 = go.Transform.GetChild(0).GameObject.GetComponent<AudioSource>()!;
            Music2 = go.Transform.GetChild(1).GameObject.GetComponent<AudioSource>()!;
        }
    }

    /// <summary>One mixed stereo buffer's left sample in the middle of it (the voices advance by the buffer).</summary>
    public float MixLevel(int frames = 256)
    {
        var buffer = new float[frames * 2];
        Runtime.Audio.Mix(buffer, frames);
        return buffer[frames];
    }
}
