/*
 * Runs the level's settings, store and help panels inside a full game instance and checks what
 * they write to the store, the audio and their own labels. xUnit builds a new instance of the
 * class for each test case, so every case starts with its own GameHost and keyboard. Most tests
 * call OpenLevel first, because LevelSettings reads the panel through the controller of the loaded
 * level. A tapped key is only acted on when a frame runs, hence the RunFrames after each tap. The
 * last test skips the level and builds a bare scene around ControllerHelp.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

public sealed class SettingsAndHelpTests : IDisposable
{
    readonly GameHost game = new();
    readonly ScriptedKeyboard keys = new();

    /// <summary>
    /// The scripted source is plugged in before any scene loads, so every frame a test runs reads
    /// its keys from here.
    /// </summary>
    public SettingsAndHelpTests() => game.Runtime.Keyboard.Source = keys;

    Runtime Rt => game.Runtime;

    /// <summary>
    /// Looked up afresh on each call through the static controller, so it needs a loaded level;
    /// without one it fails with a null reference.
    /// </summary>
    Settings LevelSettings() => ControllerGame._ControllerGame!._PanelSettings!.GetComponent<Settings>()!;

    /// <summary>
    /// The lives and the training switch are stored before the scene loads, so the level already
    /// finds them when it starts.
    /// </summary>
    void OpenLevel()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);   // a player who has switched the training panels off
        Rt.LoadSceneNow("GreenRoad1");
        Rt.RunFrames(2);
    }

    /// <summary>
    /// An entry stands for a language and country together: RU with US has two known halves but
    /// matches no entry, so it falls back to entry 0 and the store is rewritten to EN, US.
    /// </summary>
    public static TheoryData<string, string, int, string, string> Stored() => new()
    {
        // stored language, country -> entry shown, language and country afterwards
        { "EN", "US", 0, "EN", "US" },
        { "EN", "UK", 1, "EN", "UK" },
        { "RU", "RU", 2, "RU", "RU" },
        { "RU", "US", 0, "EN", "US" },
        { "DE", "DE", 0, "EN", "US" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_language_list_shows_the_stored_choice_and_repairs_one_no_entry_stands_for(string lang, string country, int entry, string langAfter, string countryAfter)
    {
        Rt.Store.SetString("Language", lang);
        Rt.Store.SetString("Country", country);
        OpenLevel();
        // Read after the level has loaded but before the panel opens, so the final comparison
        // isolates what opening the panel does to the texts.
        string before = LocalizationText.GetLanguage();
        ControllerGame._ControllerGame!.OpenSettings(true);
        var s = LevelSettings();
        Assert.Equal(entry, s._DropdownLanguage!.Value);
        Assert.Equal(entry == 2 ? MenuIcons.FlagRu : entry == 1 ? MenuIcons.FlagUk : MenuIcons.FlagUs, s._DropdownLanguage.CaptionImage!.Icon);
        Assert.Equal(langAfter, Rt.Store.GetString("Language"));
        Assert.Equal(countryAfter, Rt.Store.GetString("Country"));
        Assert.Equal(before, LocalizationText.GetLanguage());   // the repair does not switch the texts
    }

    /// <summary>
    /// The volume sliders follow the ear: half travel is a quarter of the amplitude (-12 dB), the ends
    /// are silence and full volume, the store keeps the volume the mix plays at, and the panel opened
    /// again shows the slider where it was left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.01f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    public void A_volume_slider_sets_the_square_of_its_travel_and_shows_it_again(float position, float volume)
    {
        OpenLevel();
        var game = ControllerGame._ControllerGame!;
        game.OpenSettings(true);
        var s = LevelSettings();
        // Assigning Value raises the slider's change handler, and that handler carries the volume
        // to the store and the mix; a position of 0.1 must arrive as 0.1 * 0.1 = 0.01.
        s._SliderSoundVolume!.Value = position;
        s._SliderMusicVolume!.Value = position;
        // The fallback of -1 lies outside the volume range, so a key that was never written fails
        // even in the case that expects 0.
        Assert.Equal(volume, Rt.Store.GetFloat("SoundFxVolume", -1f), 4);
        Assert.Equal(volume, Rt.Audio.ListenerVolume, 4);
        Assert.Equal(volume, Rt.Store.GetFloat("SoundMusicVolume", -1f), 4);
        Assert.Equal(volume, AudioManager._AudioManager!.musicVolume, 4);

        game.OpenSettings(false);
        // Displaces the closed panel's slider without raising its handler, so the stored volume
        // stays. Reopening must then work the position out from the volume: a volume of 0.25 gives
        // sqrt(0.25) = 0.5, not 0.77.
        s._SliderSoundVolume.SetValueWithoutNotify(0.77f);
        game.OpenSettings(true);
        Assert.Equal(position, s._SliderSoundVolume.Value, 3);
        Assert.Equal(position, s._SliderMusicVolume.Value, 3);
    }

    [Fact]
    public void In_a_level_the_settings_pause_it_set_the_sliders_from_the_audio_service_and_a_language_choice_repaints_the_panel()
    {
        OpenLevel();
        var game = ControllerGame._ControllerGame!;
        // Set on the audio service itself, between loading the level and opening the panel, so the
        // slider can only get its position from there: sqrt(0.4) is about 0.632.
        AudioManager._AudioManager!.musicVolume = 0.4f;
        game.OpenSettings(true);
        var s = LevelSettings();
        Assert.True(game.GetPause());
        Assert.Equal(MathF.Sqrt(0.4f), s._SliderMusicVolume!.Value, 3);
        Assert.Equal(1f, s._SliderSoundVolume!.Value, 3);

        Assert.Equal("Bundle version: 83", s._textBundleVersion!.Text);
        // Entry 1 is also English, so only the stored country shows the change; entry 2 must
        // repaint the header and the version line while the panel stays open.
        s._DropdownLanguage!.Value = 1;
        Assert.Equal("UK", Rt.Store.GetString("Country"));
        s._DropdownLanguage.Value = 2;
        Assert.Equal("Язык", s._TextHeaderLanguage!.Text);
        Assert.Equal("Версия сборки: 83", s._textBundleVersion.Text);

        s._SliderSoundVolume.Value = 0f;
        // The fallback is 1 here, so a missing key cannot pass for a stored silence.
        Assert.Equal(0f, Rt.Store.GetFloat("SoundFxVolume", 1f));
        Assert.Equal(0f, Rt.Audio.ListenerVolume);

        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.False(s.GameObject.ActiveSelf);
        Assert.False(game.GetPause());
        // With no panel open, Esc opens the pause overlay; leaving goes to the level selection.
        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.True(game.PauseOpen);
        Assert.True(game.GetPause());
        game.PauseLeave();
        // The scene name is checked only after frames have run, since leaving need not swap the
        // scene within the call.
        Rt.RunFrames(2);
        Assert.Equal(GameLevels.SelectLevelsScene, Rt.ActiveScene.Name);
    }

    [Fact]
    public void Esc_closes_the_level_store_like_its_close_button()
    {
        OpenLevel();
        var game = ControllerGame._ControllerGame!;
        game.OpenStore();
        keys.Tap(Key.Escape);
        // One Esc must close the store and lift the pause but go no further: the scene check below
        // shows the same press did not also leave the level.
        Rt.RunFrames(1);
        Assert.False(game._PanelStore!.ActiveSelf);
        Assert.False(game.GetPause());
        Assert.Equal("GreenRoad1", Rt.ActiveScene.Name);
    }

    [Fact]
    public void The_help_opens_from_the_level_settings_and_its_pages_name_each_ball_in_the_current_language()
    {
        OpenLevel();
        ControllerGame._ControllerGame!.OpenSettings(true);
        LevelSettings().OpenHelp();
        var help = LevelSettings()._panelHelp!;
        Assert.True(help.GameObject.ActiveSelf);
        Assert.Equal("Help", help._HeaderHelp!.Text);
        Assert.Equal(11, help._goHelpBall.Length);
        var page = help._goHelpBall[help.CurrentPage()].GetComponent<HelpBallPage>()!;
        Assert.Equal("Rubber ball", page._textName!.Text);
        // The portrait is not there as soon as the page opens, so frames are run until its texture
        // appears; the assertion fails if that never happens.
        Assert.True(game.RunUntilBackgroundDone(() => page._portrait!.Texture is not null), "the portrait is made in the background");
        // Changes the language behind the open help. The page turned to next must come up in
        // Russian, while the header is checked after OpenHelp(true) has run again.
        LevelSettings()._DropdownLanguage!.Value = 2;
        help.NextBall();
        Assert.Equal("Бумажный шар", help._goHelpBall[1].GetComponent<HelpBallPage>()!._textName!.Text);
        help.OpenHelp(true);
        Assert.Equal("Помощь", help._HeaderHelp.Text);

        // The lists come from the barrier templates: a stone ball smashes the wooden crate and sinks in water.
        var stone = help._goHelpBall.Select(p => p.GetComponent<HelpBallPage>()!).Single(p => p._TypeMaterial == TypeMaterials.Stone);
        // The test has only turned to the first two pages, so this one is filled by hand before
        // its lists are read.
        stone.Fill();
        Assert.StartsWith("Разбивает:", stone._textSmashes!.Text);
        Assert.Contains("дерево", stone._textSmashes.Text);
        Assert.Contains("вода", stone._textKilledBy!.Text);
        Assert.DoesNotContain("камень", stone._textSmashes.Text);

        // And from the bridge templates: a line for the bridges that hold the ball, one for those that give way.
        string Bridges(TypeMaterials m)
        {
            var p = help._goHelpBall.Select(g => g.GetComponent<HelpBallPage>()!).Single(p => p._TypeMaterial == m);
            p.Fill();
            return p._textBridges!.Text;
        }
        // Whole strings are compared, so a line with no bridges to name must be left out entirely:
        // paper has no "Ломает" line, iron has no "Проходит" line, and rubber has both, joined by
        // a line break.
        Assert.Equal("Проходит мосты: бумажные, деревянные", Bridges(TypeMaterials.Paper));
        Assert.Equal("Проходит мосты: бумажные, деревянные", Bridges(TypeMaterials.Tumbleweed));
        Assert.Equal("Проходит мосты: деревянные\nЛомает мосты: бумажные", Bridges(TypeMaterials.Rubber));
        Assert.Equal("Ломает мосты: бумажные, деревянные", Bridges(TypeMaterials.Iron));

        keys.Tap(Key.Escape);   // the help closes first, the settings stay
        Rt.RunFrames(1);
        Assert.False(help.GameObject.ActiveSelf);
        Assert.True(LevelSettings().GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 2, true, 0, 1)]    // last page: next wraps to the first, back goes to the one before
    [InlineData(3, 0, true, 1, 2)]    // first page: back wraps to the last
    [InlineData(1, 0, true, 0, 0)]    // one page stays
    [InlineData(3, 1, false, 0, 0)]   // none shown: both show the first
    public void Help_pages_cycle_both_ways(int pages, int shown, bool anyShown, int afterNext, int afterBack)
    {
        Rt.Scenes.Add("HelpOnly", s =>
        {
            var panel = s.CreateObject("Help");
            var help = panel.AddComponent<ControllerHelp>();
            // The pages are plain objects without a HelpBallPage, so the paging has to work from
            // their active flags alone.
            help._goHelpBall = Enumerable.Range(0, pages).Select(i => s.CreateObject("Page" + i, panel.Transform)).ToArray();
        });
        Rt.LoadSceneNow("HelpOnly");
        var h = Rt.FindComponent<ControllerHelp>()!;
        // Leaves exactly one page active, or none when anyShown is false. It runs again before
        // BackBall because NextBall has already moved the page.
        void ShowOnly(int i) { for (int k = 0; k < pages; k++) h._goHelpBall[k].SetActive(anyShown && k == i); }

        ShowOnly(shown);
        h.NextBall();
        Assert.Equal(afterNext, h.CurrentPage());
        // The index alone would not reveal an old page left visible under the new one, so the
        // active pages are counted too.
        Assert.Equal(1, h._goHelpBall.Count(p => p.ActiveSelf));
        ShowOnly(shown);
        h.BackBall();
        Assert.Equal(afterBack, h.CurrentPage());
    }

    /// <summary>
    /// xUnit calls this after each test case, which ends that case's game instance.
    /// </summary>
    public void Dispose() => game.Dispose();
}

