/*
 * Checks the in-level training: panels that open at a level's start or when the ball meets a
 * trigger, hold the game's pause while open, and can be switched off until the main menu resets
 * them. The tests drive a headless host by loading scenes, placing triggers at the ball and
 * running frames, then read the panels and the pause from the live controllers. The last test
 * leaves the playing to a pilot and closes the panels as they come up.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;

namespace Rollmorph.Game.Tests.Ads;

public sealed class TrainingTests
{
    /// <summary>
    /// Read from the static on each use, because a restart or a scene load brings a new controller;
    /// a reference kept from before would show the old scene's panels. A scene with the training in
    /// it must be running.
    /// </summary>
    static ControllerTraining Training => ControllerTraining._ControllerTraining!;

    /// <summary>A training trigger of <paramref name="kind"/> around the ball's start, added to the running test road.</summary>
    static GameObject TriggerAtStart(GameHost host, TypeTraining kind)
    {
        var t = new Template("TrainingTrigger" + kind);
        // The box is placed on the ball's own position, so the ball meets it without having to
        // roll there.
        var box = t.Root.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 4, 6);
        box.IsTrigger = true;
        t.Root.AddComponent<ControllerTriggerTraining>()._TypeTraining = kind;
        return host.Runtime.Instantiate(t, host.Ball!.Transform.Position, Quaternion.Identity);
    }

    [Fact]
    public void On_a_fresh_profile_the_controls_panel_opens_at_the_start_and_holds_the_pause_until_closed()
    {
        using var level = new StoreLevel();
        Assert.True(Training._PanelTrainingButtons!.ActiveSelf);
        Assert.True(level.Game.GetPause());   // although the level's life check ran in the same start
        Assert.Equal("Controls", Training._TextHeaderTrainingButtonsBall!.Text);
        Assert.Equal("Do not show again", Training._TextButtonDoNotShow!.Text);
        Assert.False(Training._goTrainingSpritesJumpBall!.ActiveSelf);

        var keys = new ScriptedKeyboard();
        level.Runtime.Keyboard.Source = keys;
        keys.Tap(Key.Escape);   // Esc works as the panel's close button
        level.Runtime.RunFrames(2);
        Assert.False(level.Game.GetPause());
        Assert.False(Training.IsPanelOpen);
        // Esc closed the panel without also taking the player out of the level.
        Assert.Equal(GameLevels.TestScene, level.Runtime.ActiveScene.Name);
    }

    [Fact]
    public void The_pause_holds_when_the_training_starts_before_the_level_controller()
    {
        using var host = new GameHost(buildList: false);
        host.AddScene("Level", s =>
        {
            var training = s.CreateObject("Training").AddComponent<ControllerTraining>();
            training._PanelTrainingButtons = s.CreateObject("Controls");
            // Starts switched off, so an open panel below can only be the work of the training's
            // start.
            training._PanelTrainingButtons.SetActive(false);
            // Created after the training, so the training starts first and the controller's own
            // start must leave the pause in place.
            s.CreateObject("GameController").AddComponent<ControllerGame>();
        });
        host.Load("Level");
        Assert.True(Training.IsPanelOpen);
        Assert.True(host.Game!.GetPause());
    }

    [Fact]
    public void A_gate_trigger_opens_its_panel_with_its_pictures_once_per_run_and_again_after_a_restart()
    {
        using var level = new StoreLevel();
        // The controls panel holds the pause from the level's start; closing it first means the
        // pause found below comes from the trigger's panel.
        Training.OpenTrainingButtons(false);
        var trigger = TriggerAtStart(level, TypeTraining.ChangeBall);
        level.Runtime.RunFrames(3);
        Assert.True(Training._PanelChangeBall!.ActiveSelf);
        Assert.True(Training._goTrainingSpritesChangeMaterial!.ActiveSelf);
        Assert.False(Training._goTrainingSpritesJumpBall!.ActiveSelf);
        Assert.False(Training._goTrainingSpritesBridge!.ActiveSelf);
        Assert.True(level.Game.GetPause());
        // A trigger that has opened its panel is switched off, so it cannot open it again in this
        // run.
        Assert.False(trigger.ActiveSelf);
        Assert.Contains("TriggerTraining: Ball", level.Lines);

        Training.OpenTrainingChangeBallMaterial(false);
        Assert.False(level.Game.GetPause());
        Assert.False(Training._goTrainingSpritesChangeMaterial.ActiveSelf);

        level.Game.RestartLevel();
        level.Runtime.RunFrames(2);   // the reload at the end of the first, the new scene's start in the second
        Assert.True(Training._PanelTrainingButtons!.ActiveSelf);   // training still on: the controls again
        Training.OpenTrainingButtons(false);
        // The reload left the first trigger behind with the old scene, so a second one is needed
        // to show that the panel can open again.
        TriggerAtStart(level, TypeTraining.ChangeBall);
        level.Runtime.RunFrames(3);
        Assert.True(Training._PanelChangeBall!.ActiveSelf);
    }

    [Fact]
    public void A_bonus_star_trigger_stays_and_opens_nothing()
    {
        using var level = new StoreLevel();
        Training.OpenTrainingButtons(false);
        var trigger = TriggerAtStart(level, TypeTraining.BonusStar);
        level.Runtime.RunFrames(3);
        Assert.True(trigger.ActiveSelf);
        Assert.False(Training.IsPanelOpen);
        Assert.False(level.Game.GetPause());
    }

    [Fact]
    public void Switched_off_from_a_panel_the_training_stays_off_across_levels_and_a_restart_until_the_main_menu_resets_it()
    {
        using var level = new StoreLevel();
        // The bridge panel is opened directly, to show that switching off also works from a panel
        // other than the controls.
        Training.OpenTrainingBridge(true);
        Training.ClickDoNotShowTrainingButtons(false);
        Assert.False(Training.IsPanelOpen);
        Assert.False(level.Game.GetPause());
        // Reads true once the training is switched off.
        Assert.True(classProcedures.CheckTrainingButtons());

        level.Game.RestartLevel();
        level.Runtime.RunFrames(2);   // the reload at the end of the first, the new scene's start in the second
        Assert.False(Training.IsPanelOpen);
        Assert.False(level.Game.GetPause());
        var trigger = TriggerAtStart(level, TypeTraining.JumpBall);
        level.Runtime.RunFrames(3);
        Assert.False(Training.IsPanelOpen);
        Assert.True(trigger.ActiveSelf);

        level.Reopen();   // the game quits and starts again
        // Reopening saves the store and starts a fresh runtime with no level loaded, so the
        // switched-off state seen here has to come from the save folder.
        level.Load(GameLevels.TestScene);
        Assert.False(Training.IsPanelOpen);

        level.Load(GameLevels.MainScene);
        // The reset belongs to the main menu's controller, which is there once that scene has
        // loaded.
        Main._Main!.ResetTraining();
        level.Load(GameLevels.TestScene);
        Assert.True(Training._PanelTrainingButtons!.ActiveSelf);
        Assert.True(level.Game.GetPause());
    }

    [Fact]
    public void A_new_player_meets_the_gate_bridge_and_jump_panels_of_the_first_level_in_that_order_and_still_finishes()
    {
        using var level = new ContentLevel();
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(10);
        string? result = null;
        // The pilot takes the place of the host's scripted pointer and plays the level; the line
        // it reports at the end also stops the run below.
        rt.Pointer.Source = new LevelPilot(rt) { OnDone = line => result = line };
        level.Load("GreenRoad1");
        Assert.True(Training._PanelTrainingButtons!.ActiveSelf);
        Training.OpenTrainingButtons(false);
        var met = new List<string>();
        // The condition doubles as the player: whenever it is checked it closes any open panel,
        // since the pilot could not get on while the game is paused.
        rt.RunUntil(() =>
        {
            // With no training controller there are no panels to look at, only the pilot's result.
            if (ControllerTraining._ControllerTraining is not { } t) return result is not null;
            // The order of this list is not the expected one; names are noted in the order the
            // panels open during play.
            foreach (var (panel, name) in new[] { (t._PanelJumpBall!, "jump"), (t._PanelChangeBall!, "gate"), (t._PanelTrainingBridge!, "bridge") })
            {
                if (!panel.ActiveSelf) continue;
                met.Add(name);
                Assert.True(level.Game!.GetPause());
                // The player reads it and closes it.
                if (name == "jump") t.OpenTrainingJumpBall(false);
                else if (name == "gate") t.OpenTrainingChangeBallMaterial(false);
                else t.OpenTrainingBridge(false);
            }
            return result is not null;
        }, (float)LevelPilot.MaxSeconds);
        // Comparing the whole list also fails a panel that is missing or opens twice.
        Assert.Equal(["gate", "bridge", "jump"], met);
        // If time runs out first, result is still null and this fails.
        Assert.Contains(" finished=yes ", result);
    }
}
