/*
 * Loads a small scene holding one LocalizationManager and checks its menu file check, its status
 * and its language code. The missing file is logged by the load itself, before Startup is called.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

public sealed class LocalizationManagerTests : IDisposable
{
    readonly GameHost host = new(buildList: false);

    /// <summary>
    /// The file name is set while the scene is being built, so it is in place when the load runs
    /// the component.
    /// </summary>
    LocalizationManager Place(string file)
    {
        host.AddScene("Menu", s => s.CreateObject("Texts").AddComponent<LocalizationManager>()._LocalizationMenuFileName = file);
        host.Load("Menu");
        return host.Runtime.FindComponent<LocalizationManager>()!;
    }

    [Theory]
    [InlineData("texts/LocalizationText.xml", false)]
    [InlineData("texts/NoSuchFile.xml", true)]
    [InlineData("../../etc/passwd", true)]   // a name that leaves the content folder counts as missing
    public void A_missing_menu_text_file_is_logged_by_name(string file, bool missing)
    {
        var m = Place(file);
        Assert.Equal(missing, host.Lines.Any(l => l.Contains("Menu localization file: " + file + " is not find in directory")));
        // Loading alone leaves the manager at Shutdown; only the call to Startup moves it to
        // Started.
        Assert.Equal(ManagerStatus.Shutdown, m.status);
        m.Startup();
        Assert.Equal(ManagerStatus.Started, m.status);
        Assert.Contains(host.Lines, l => l.Contains("Localization manager starting..."));
    }

    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("de", "en")]
    [InlineData("", "en")]
    public void The_language_code_is_ru_on_a_russian_system_and_en_otherwise(string system, string code)
    {
        var before = LocalizationUpdateComponentText.SystemLanguageCode;
        // The delegate must be replaced before Place loads the scene. It is static, so the finally
        // block restores it even when the assert throws.
        LocalizationUpdateComponentText.SystemLanguageCode = () => system;
        try { Assert.Equal(code, Place("texts/LocalizationText.xml").LanguageCode); }
        finally { LocalizationUpdateComponentText.SystemLanguageCode = before; }
    }

    public void Dispose() => host.Dispose();
}
