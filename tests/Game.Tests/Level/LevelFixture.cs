using System.Numerics;
using System.Reflection;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// A tiny level built in code: a floor, the level play controller with its labels and buttons, the
/// effects spawner with its effect objects, a follow camera, a ball template, a start marker and the
/// scene-flow object. Scenes "Level", "SelectLevels", "TestScene" and "Eldorado9" share the build.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public LevelFixture(Action<Scene>? extra = null)
    {
        Directory.CreateDirectory(DataDir);
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
        LocalizationText.Reset();
        Runtime = new Runtime(new RuntimeOptions
        {
            DataDir = DataDir,
            LogToFile = false,
            LogToStderr = false,
            RethrowScriptErrors = true,
            RandomSeed = 7,
            ContentDir = ContentLoader.FindDefaultRoot(),
        });
        Runtime.Pointer.Source = Pointer;
        foreach (var name in new[] { "Level", "TestScene", "Eldorado9" })
            Runtime.Scenes.Add(name, s => { Build(s); extra?.Invoke(s); });
        Runtime.Scenes.Add("SelectLevels", _ => { });
    }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "rollmorph-level-" + Guid.NewGuid().ToString("N"));
    public Runtime Runtime { get; }
    public ScriptedPointer Pointer { get; } = new();
    public Vector3 StartPosition { get; set; } = new(0, 0.5f, 0);
    public float CameraStartY { get; set; } = 8f;

    public ControllerGame Game => ControllerGame._ControllerGame!;
    public ControllerBall? Ball => ControllerBall._ControllerBall;
    public ControllerCamera Camera => ControllerCamera._ControllerCamera!;
    public ControllerFX Fx => ControllerFX._ControllerFX!;

    /// <summary>Loads a scene and runs one frame so every component has started.</summary>
    public void Load(string scene = "Level")
    {
        Runtime.LoadSceneNow(scene);
        Runtime.Tick(1f / 60f);
    }

    void Build(Scene s)
    {
        if (GlobalSourses._GlobalSourses is null) s.CreateObject("SceneFlow").AddComponent<GlobalSourses>();

        var floor = s.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 50);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 200);

        var ui = s.CreateObject("HUD");
        var game = s.CreateObject("GameController").AddComponent<ControllerGame>();
        game._textDelayStartGame = s.CreateObject("Message", ui.Transform).AddComponent<Label>();
        game._TimerDelayStartGame = s.CreateObject("Countdown", ui.Transform).AddComponent<Label>();
        game._textCountLife = s.CreateObject("Lives", ui.Transform).AddComponent<Label>();
        game._textCountStar = s.CreateObject("Stars", ui.Transform).AddComponent<Label>();
        game._buttonRestartGame = s.CreateObject("Restart", ui.Transform).AddComponent<Button>();
        game._buttonAdsLifeRevarded = s.CreateObject("LifeForAdvert", ui.Transform).AddComponent<Button>();
        game._PanelStore = s.CreateObject("StorePanel", ui.Transform);
        game._PanelStore.SetActive(false);
        game._PanelSettings = s.CreateObject("SettingsPanel", ui.Transform);
        game._PanelSettings.SetActive(false);
        game._templateBall = BallTemplate();

        // The effects spawner with a plain stand-in child for each child of the real Effects template.
        var fxObject = s.CreateObject("Effects");
        fxObject.AddComponent<ControllerFX>();
        foreach (var child in SceneFiles.LoadTemplate(Runtime, ControllerFX.TemplateName).Root.Transform.Children)
            Effect(s, child.GameObject.Name, fxObject);

        var cam = s.CreateObject("Camera");
        cam.Tag = Engine.Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, CameraStartY, -10);
        cam.AddComponent<Engine.Camera>();
        cam.AddComponent<ControllerCamera>();

        var start = s.CreateObject("Start");
        start.Tag = "BallStartPosition";
        start.Transform.Position = StartPosition;
    }

    static GameObject Effect(Scene s, string name, GameObject parent)
    {
        var go = s.CreateObject(name, parent.Transform);
        go.SetActive(false);
        return go;
    }

    static Template BallTemplate()
    {
        var t = new Template("Ball");
        t.Root.Tag = "Ball";
        t.Root.AddComponent<RigidBody>();
        t.Root.AddComponent<SphereCollider>().Radius = 0.5f;
        t.Root.AddComponent<MeshRenderer>();
        var ball = t.Root.AddComponent<ControllerBall>();
        ball._matRubber = new Material("Rubber");
        ball._goRubber = t.CreateChild("RubberLook");
        return t;
    }

    public static T Field<T>(object o, string name)
        => (T)o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(o)!;

    public static void SetField(object o, string name, object? value)
        => o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(o, value);

    public void Dispose()
    {
        Runtime.Dispose();
        LocalizationText.Reset();
        classProcedures.Clock = TimeProvider.System;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
