/*
 * Drives the level selection screen through real scene loads, with progress, best times and scroll
 * position set in the store beforehand. OpenSelection loads the screen and returns its buttons by
 * level name, and the tests then read their state or send scripted keys. Progress and added scenes
 * must be in place before that call, because the checks read what the screen shows after loading.
 * Controllers are reached through a static field, which is read again after each load.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

public sealed class LevelSelectionTests : IDisposable
{
    // The screen's own scenes from their files and a first level; which other levels exist is up to each test,
    // so the screen is shown working with any part of the 54.
    readonly GameHost game = new(buildList: false);
    readonly ScriptedKeyboard keys = new();

    public LevelSelectionTests()
    {
        game.Runtime.Keyboard.Source = keys;
        foreach (var scene in new[] { GameLevels.MainScene, GameLevels.SelectLevelsScene })
            game.Runtime.Scenes.Add(scene, new SceneFileSource(scene));
        // An empty scene is enough: the screen needs the level to exist in the build, and the
        // keyboard test only checks that it becomes active.
        game.AddScene("GreenRoad1", _ => { });
    }

    /// <summary>
    /// Read from the host on each use, so the tests go through the runtime the host currently
    /// holds.
    /// </summary>
    Runtime Rt => game.Runtime;

    Dictionary<string, ControllerButtonSelectLevel> OpenSelection()
    {
        Rt.LoadSceneNow(GameLevels.SelectLevelsScene);
        Rt.RunFrames(2);
        var buttons = new List<ControllerButtonSelectLevel>();
        Rt.FindAllComponents(buttons);
        // ToDictionary throws on a repeated key, so two buttons for the same level would fail
        // every test that opens the screen.
        return buttons.ToDictionary(b => b._nameLevel);
    }

    [Fact]
    public void A_level_with_a_best_time_shows_it_and_one_without_shows_none()
    {
        game.AddScene("GreenRoad2", _ => { });
        classProcedures.SaveSafeLevel("GreenRoad1");
        // The time is in seconds and is shown as minutes, seconds and hundredths: 42.374 becomes
        // 0:42.37.
        BestTimes.Record("GreenRoad1", 42.374f);
        var buttons = OpenSelection();
        var best = buttons["GreenRoad1"]._textBestTime!;
        Assert.True(best.GameObject.ActiveSelf);
        Assert.Equal("0:42.37", best.Text);
        Assert.False(buttons["GreenRoad2"]._textBestTime!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_screen_has_nine_buttons_under_each_of_the_six_group_headers()
    {
        var buttons = OpenSelection();
        // Six groups of nine levels give 54. All the buttons exist although only GreenRoad1 was
        // added as a level scene.
        Assert.Equal(54, buttons.Count);
        foreach (var group in GameLevels.Groups)
            for (int n = 1; n <= 9; n++) Assert.Contains(group.Name + n, buttons.Keys);
        var c = ControllerSelectLevels._ControllerSelectLevels!;
        Assert.Equal("Green Road", c._TextHeaderGreenRoad!.Text);
        Assert.Equal("Select a level", c._TextHeaderSelectLevels!.Text);
        Assert.False(c._goLoadingAds!.ActiveSelf);
    }

    /// <summary>
    /// Status 0 is locked, 1 completed and 2 next to play. A group's progress counts its completed
    /// levels, so GreenRoad at 1 makes GreenRoad1 completed, while 8 is one short of finishing the
    /// group.
    /// </summary>
    public static TheoryData<string, int, string, int, bool> States() => new()
    {
        // stored group, its progress, level, status shown, clickable
        { "", 0, "GreenRoad1", 2, true },
        { "", 0, "GreenRoad2", 0, false },
        { "", 0, "StoneBridge1", 0, false },
        { "GreenRoad", 1, "GreenRoad1", 1, true },
        { "GreenRoad", 8, "StoneBridge1", 0, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_button_shows_completed_next_or_locked_as_the_profile_says(string group, int progress, string level, int status, bool clickable)
    {
        // An empty group name writes nothing, which leaves the profile of a player without
        // progress.
        if (group.Length > 0) Rt.Store.SetInt(group, progress);
        var b = OpenSelection()[level];
        Assert.Equal(status, b.Status);
        Assert.Equal(clickable, b.GetComponent<Button>()!.Interactable);
        Assert.Equal(status == 1, b._imageCompleteLevel!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(9, 0, 2, true)]     // the first group done: the second opens at its first level
    [InlineData(8, 0, 0, false)]    // not yet
    [InlineData(9, 1, 1, true)]     // played already
    public void The_groups_open_one_after_the_other(int greenRoad, int stoneBridge, int status, bool clickable)
    {
        // Without its scene the button would be locked as coming soon whatever the progress, and
        // the group rule would not be seen.
        game.AddScene("StoneBridge1", _ => { });   // as if the level were in the build
        Rt.Store.SetInt("GreenRoad", greenRoad);
        Rt.Store.SetInt("StoneBridge", stoneBridge);
        var b = OpenSelection()["StoneBridge1"];
        Assert.Equal(status, b.Status);
        Assert.Equal(clickable, b.GetComponent<Button>()!.Interactable);
        Assert.False(b.ComingSoon);
    }

    [Fact]
    public void A_level_whose_scene_is_not_in_the_build_is_locked_and_says_coming_soon_even_when_it_is_next()
    {
        // Nine completed levels finish the first group, so only the missing scene can be what
        // locks StoneBridge1 here.
        Rt.Store.SetInt("GreenRoad", 9);   // StoneBridge1 would be next to play
        var missing = OpenSelection()["StoneBridge1"];
        Assert.False(Rt.Scenes.Contains("StoneBridge1"));   // not in this build
        Assert.True(missing.ComingSoon);
        Assert.Equal(0, missing.Status);
        Assert.False(missing.GetComponent<Button>()!.Interactable);
        Assert.True(missing._textComingSoon!.GameObject.ActiveSelf);
        Assert.Equal("Coming soon", missing._textComingSoon.Text);
        missing.LoadLevel();   // even called directly it does not crash or leave the screen
        Rt.RunFrames(1);
        Assert.Equal(GameLevels.SelectLevelsScene, Rt.ActiveScene.Name);
    }

    [Fact]
    public void The_scroll_position_is_stored_on_a_first_visit_and_restored_on_the_next()
    {
        OpenSelection();
        // On a first visit nothing is stored, and the screen itself writes 1, the top of the list.
        Assert.Equal(1f, Rt.Store.GetFloat("ScrollbarLevel"));
        ControllerSelectLevels._ControllerSelectLevels!._scrollbar!.Value = 0.25f;
        // No frame runs in between, so the new value is stored as soon as the scrollbar changes.
        Assert.Equal(0.25f, Rt.Store.GetFloat("ScrollbarLevel"));
        OpenSelection();
        Assert.Equal(0.25f, ControllerSelectLevels._ControllerSelectLevels!._scrollbar!.Value);
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer end: 3.5 becomes 1 and -2 becomes 0. NaN has no
    /// nearer end and gets 1, the first-visit value.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_bad_stored_scroll_position_is_repaired_with_one_log_line(float stored, float used)
    {
        Rt.Store.SetFloat("ScrollbarLevel", stored);
        Rt.Store.SetInt("Star", 4);
        OpenSelection();
        Assert.Equal(used, ControllerSelectLevels._ControllerSelectLevels!._scrollbar!.Value);
        Assert.Equal(used, Rt.Store.GetFloat("ScrollbarLevel"));
        Assert.Single(Rt.Log.Lines, l => l.Contains("ScrollbarLevel"));
        // The repair must touch only its own key, so the star count stored beside it has to
        // survive.
        Assert.Equal(4, Rt.Store.GetInt("Star"));
    }

    [Fact]
    public void A_scroll_position_of_the_wrong_type_opens_at_the_top()
    {
        // The key holds text where a number is expected. The screen falls back to 1 and leaves the
        // key readable as a float.
        Rt.Store.SetString("ScrollbarLevel", "half");
        OpenSelection();
        Assert.Equal(1f, ControllerSelectLevels._ControllerSelectLevels!._scrollbar!.Value);
        Assert.Equal(1f, Rt.Store.GetFloat("ScrollbarLevel"));
    }

    [Fact]
    public void Esc_closes_the_loading_panel_first_and_then_goes_back_to_the_main_menu()
    {
        OpenSelection();
        // With the panel open, the first Esc may only close it; the scene check after it shows
        // that the same press did not also leave the screen.
        ControllerSelectLevels._ControllerSelectLevels!.OnViewLoadingAds(true);
        keys.Tap(Key.Escape);
        Rt.RunFrames(2);
        Assert.False(ControllerSelectLevels._ControllerSelectLevels!._goLoadingAds!.ActiveSelf);
        Assert.Equal(GameLevels.SelectLevelsScene, Rt.ActiveScene.Name);
        keys.Tap(Key.Escape);
        Rt.RunFrames(2);
        Assert.Equal(GameLevels.MainScene, Rt.ActiveScene.Name);
    }

    [Fact]
    public void The_arrows_start_on_the_level_to_play_next_and_enter_loads_it()
    {
        Rt.Store.SetInt("GreenRoad", 0);
        OpenSelection();
        // With nothing focused yet, the first arrow only brings up the focus. At progress 0 the
        // next level is GreenRoad1, so the focus lands there and not one step to the right.
        keys.Tap(Key.Right);
        Rt.RunFrames(1);
        Assert.Equal("GreenRoad1", Rt.Ui.Focused!.Name);
        keys.Tap(Key.Enter);
        Rt.RunFrames(2);
        Assert.Equal("GreenRoad1", Rt.ActiveScene.Name);
    }

    public void Dispose() => game.Dispose();
}
