using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// A tiny level on the game test host: a floor, the level play controller with its labels, buttons
/// and panels (built here, smaller than the GameController template), the effects spawner with a
/// stand-in per effect of the Effects template, a follow camera, the real Ball template, a start
/// marker and the scene-flow object. Scenes "Level", "SelectLevels", "TestScene" and "Eldorado9"
/// share the build.
/// </summary>
public sealed class LevelFixture : GameHost
{
    public LevelFixture(Action<Scene>? extra = null) : base(buildList: false, seed: 7)
    {
        foreach (var name in new[] { "Level", GameLevels.TestScene, GameLevels.TallLevel })
            AddScene(name, s => { Build(s); extra?.Invoke(s); });
        AddScene(GameLevels.SelectLevelsScene, _ => { });
    }

    public Vector3 StartPosition { get; set; } = new(0, 0.5f, 0);
    public float CameraStartY { get; set; } = 8f;

    public new ControllerGame Game => base.Game!;
    public new ControllerCamera Camera => base.Camera!;
    public new ControllerFX Fx => base.Fx!;

    /// <summary>Loads a scene and runs one frame so every component has started.</summary>
    public override void Load(string scene = "Level") => base.Load(scene);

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
        game._goCountdownCaption = s.CreateObject("CountdownCaption", ui.Transform);
        game._PanelStore = s.CreateObject("StorePanel", ui.Transform);
        game._PanelStore.SetActive(false);
        game._PanelSettings = s.CreateObject("SettingsPanel", ui.Transform);
        game._PanelSettings.SetActive(false);
        game._templateBall = Template("Ball");

        // The effects spawner with a plain stand-in for each child of the real Effects template: the
        // stand-ins stay on once shown (a real effect switches itself off when it has played), so a
        // test can see what was shown.
        var fx = s.CreateObject(ControllerFX.TemplateName);
        fx.AddComponent<ControllerFX>();
        foreach (var child in Template(ControllerFX.TemplateName).Root.Transform.Children)
            s.CreateObject(child.GameObject.Name, fx.Transform).SetActive(false);

        var cam = s.CreateObject("Camera");
        cam.Tag = Engine.Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, CameraStartY, -10);
        cam.AddComponent<Engine.Camera>();
        cam.AddComponent<ControllerCamera>();

        var start = s.CreateObject("Start");
        start.Tag = "BallStartPosition";
        start.Transform.Position = StartPosition;
    }
}
