/*
 * Exercises the title screen with its settings, credits and quit panels, by loading the real scene
 * and running a few frames. Objects are found by their path in the scene tree, and the menu's own
 * labels and buttons through the static Main._Main, which is read again after each load. Values
 * are stored before OpenMain when the menu has to show them, and keys come from a scripted
 * keyboard set as the runtime's source.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

public sealed class MainMenuTests : IDisposable
{
    readonly GameHost game = new();
    readonly ScriptedKeyboard keys = new();

    public MainMenuTests() => game.Runtime.Keyboard.Source = keys;

    Runtime Rt => game.Runtime;

    void OpenMain()
    {
        Rt.LoadSceneNow(GameLevels.MainScene);
        Rt.RunFrames(2);
    }

    static Label LabelAt(Runtime rt, string path) => Find(rt, path).GetComponent<Label>()!;

    /// <summary>
    /// Walks a slash-separated path down from a root object, following direct children by name.
    /// Inactive objects are found too, which the tests need for panels that are still closed. A
    /// wrong path throws in First, so a renamed object fails the test at once.
    /// </summary>
    static GameObject Find(Runtime rt, string path)
    {
        var parts = path.Split('/');
        // Only an object without a parent may match the first name, so a nested object with the
        // same name is not taken for the root.
        var go = rt.Objects.First(o => o.Name == parts[0] && o.Transform.Parent is null);
        foreach (var p in parts.Skip(1)) go = go.Transform.Children.First(c => c.GameObject.Name == p).GameObject;
        return go;
    }

    [Fact]
    public void The_first_start_bonus_is_given_once_per_installation()
    {
        classProcedures.SaveSafeLife(2);
        OpenMain();
        // The 2 lives stored beforehand become 10 during the load, and the label shows the new
        // count, so the bonus is given before the label takes its text.
        Assert.Equal(10, classProcedures.GetSafeLife());
        Assert.Equal(20, classProcedures.GetSafeStar());
        Assert.Equal("10", LabelAt(Rt, "MainMenu/Lives/Count").Text);

        classProcedures.AddLife(-4);
        // The reopened runtime needs its keyboard source set again. Rt reads the host's current
        // runtime, so the calls below already use the new one.
        game.Reopen().Keyboard.Source = keys;
        OpenMain();
        // 10 - 4 = 6 must survive the restart. A second bonus would change it.
        Assert.Equal(6, classProcedures.GetSafeLife());
        Assert.Equal(20, classProcedures.GetSafeStar());
    }

    [Fact]
    public void The_training_button_is_clickable_only_after_the_training_was_switched_off_and_reset_disables_it()
    {
        OpenMain();
        var reset = Main._Main!._ButtonViewTraining!;
        Assert.False(reset.Interactable);

        classProcedures.SetViewTrainingButtons(1);
        OpenMain();
        // The second load builds the menu again, so the button has to be fetched anew; the earlier
        // reference belongs to the previous scene.
        reset = Main._Main!._ButtonViewTraining!;
        Assert.True(reset.Interactable);
        reset.OnClick.Invoke(Rt);
        Assert.False(reset.Interactable);
        Assert.False(classProcedures.CheckTrainingButtons());
    }

    [Fact]
    public void The_labels_come_from_the_text_table_and_a_language_choice_repaints_the_whole_menu()
    {
        OpenMain();
        Assert.Equal("Play", Main._Main!._TextSelectLevels!.Text);
        Assert.Equal("Rollmorph", LabelAt(Rt, "MainMenu/Centre/Header/Art/Title").Text);
        Assert.Equal("Settings", LabelAt(Rt, "MainMenu/Centre/Row/Settings/Caption").Text);

        var settings = Find(Rt, "MainMenu/SettingsPanel").GetComponent<Settings>()!;
        settings.OpenSettings(true);
        Rt.RunFrames(1);
        // Assigning the value applies the language at once: the asserts below run without another
        // frame. Index 2 is Russian.
        settings._DropdownLanguage!.Value = 2;

        Assert.Equal("Играть", Main._Main._TextSelectLevels.Text);
        Assert.Equal("Выход", Main._Main._TextQuit!.Text);
        Assert.Equal("Авторы", Main._Main._TextButtonCredits!.Text);
        Assert.Equal("Показать обучение снова", Main._Main._TextHeaderTraining!.Text);
        Assert.Equal("Настройки", LabelAt(Rt, "MainMenu/Centre/Row/Settings/Caption").Text);
        Assert.Equal("Настройки", settings._TextSettings!.Text);
        Assert.Equal("Музыка", settings._textHeaderMusicVolume!.Text);
        Assert.Equal("RU", Rt.Store.GetString("Language"));
        Assert.Equal("RU", Rt.Store.GetString("Country"));
        Assert.Equal("Русский", settings._DropdownLanguage.CaptionText!.Text);
        Assert.Equal(MenuIcons.FlagRu, settings._DropdownLanguage.CaptionImage!.Icon);
    }

    /// <summary>
    /// The credits read as the game's own: its name, a framed section per block of "CreditText"
    /// (heading and lines), the closing line, in a window as tall as that content; a language
    /// change repaints the same sections rather than adding more.
    /// </summary>
    [Fact]
    public void The_credits_show_the_name_the_sections_and_the_thanks_in_a_window_sized_to_them()
    {
        OpenMain();
        // A fixed window size and scale make the pixel distance checked at the end mean the same
        // on every run.
        Rt.Ui.ScreenSize = new System.Numerics.Vector2(1280, 720);
        Rt.Ui.UiScale = 1f;
        var panel = Find(Rt, "MainMenu/CreditsPanel");
        var window = Find(Rt, "MainMenu/CreditsPanel/Window");
        var sections = Find(Rt, "MainMenu/CreditsPanel/Window/Body/Content/Sections");
        // Two languages in one visit, so the second pass meets sections the first has already
        // filled.
        foreach (var language in new[] { 1, 2 })
        {
            var settings = Find(Rt, "MainMenu/SettingsPanel").GetComponent<Settings>()!;
            settings._DropdownLanguage!.Value = language;
            panel.SetActive(true);
            Rt.RunFrames(1);
            // The boxes compared below are only valid after a layout pass with the panel active
            // and the new texts in place.
            Rt.Ui.Layout();
            string name = LabelAt(Rt, "MainMenu/CreditsPanel/Window/Body/Content/Name").Text;
            var thanks = Find(Rt, "MainMenu/CreditsPanel/Window/Body/Content/Thanks").GetComponent<Label>()!;
            Assert.Equal("Rollmorph", name);
            Assert.Equal(language == 1 ? "Thanks for playing!" : "Спасибо за игру!", thanks.Text);
            var shown = sections.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).ToList();
            // The count must be four in both passes; a repaint that added sections instead of
            // reusing them would show eight in the second.
            Assert.Equal(4, shown.Count);
            foreach (var section in shown)
            {
                var labels = new List<Label>();
                section.GetComponentsInChildren(labels);
                Assert.All(labels, l => Assert.NotEqual("", l.Text));
            }
            Assert.Contains(shown, s => s.GetComponentInChildren<Label>()!.Text is "Physics" or "Физика");
            var w = window.GetComponent<UiRect>()!.Box;
            var t = thanks.GetComponent<UiRect>()!.Box;
            // Y is a box's lower edge and grows upwards, so this is the gap between the bottom of
            // the closing line and that of the window. A negative gap means the text runs out of
            // the window, a large one that the window is taller than its content.
            Assert.InRange(t.Y - w.Y, 0, 40);
            // Closing the panel makes the next language open it afresh.
            panel.SetActive(false);
        }
    }

    [Fact]
    public void Esc_closes_the_open_panel_first_then_asks_whether_to_quit_and_quit_saves_the_store()
    {
        OpenMain();
        var settings = Find(Rt, "MainMenu/SettingsPanel");
        var quit = Find(Rt, "MainMenu/QuitConfirm");
        settings.GetComponent<Settings>()!.OpenSettings(true);
        Rt.RunFrames(1);

        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.False(settings.ActiveSelf);
        // Each Esc does one thing: the press that closed the settings must not also open the quit
        // question.
        Assert.False(quit.ActiveSelf);

        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.True(quit.ActiveSelf);
        // Esc on the question answers no: it closes and no quit is requested.
        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.False(quit.ActiveSelf);
        Assert.False(Rt.QuitRequested);

        // The test itself never saves this value, so finding it in the file shows that choosing
        // Yes did.
        Rt.Store.SetInt("Marker", 7);
        Find(Rt, "MainMenu/QuitConfirm/Window/Yes").GetComponent<Button>()!.OnClick.Invoke(Rt);
        Assert.True(Rt.QuitRequested);
        // The store writes in the background, so the file may only be read once the pending writes
        // are done.
        Assert.True(Rt.Store.WaitForPendingWrites());
        Assert.Contains("\"Marker\"", File.ReadAllText(Rt.Store.FilePath!));
    }

    [Fact]
    public void The_keyboard_alone_reaches_the_level_selection_from_the_title_screen()
    {
        OpenMain();
        // The first arrow only shows the focus, which lands on Play; Enter then presses it.
        keys.Tap(Key.Down);
        Rt.RunFrames(1);
        Assert.Equal("Play", Rt.Ui.Focused!.Name);
        keys.Tap(Key.Enter);
        Rt.RunFrames(2);
        Assert.Equal(GameLevels.SelectLevelsScene, Rt.ActiveScene.Name);
    }

    public void Dispose() => game.Dispose();
}
