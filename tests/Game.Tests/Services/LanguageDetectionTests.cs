/*
 * Checks which language the services settle on at start-up: the saved one if there is one,
 * otherwise the one the device reports, otherwise a fixed fallback. Each test sets the static
 * delegate SystemLanguageCode before it loads the fixture, because the detection runs during the
 * load and the asserts follow with no frame in between. Dispose puts the delegate back, as it
 * would otherwise carry over into later tests.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

public sealed class LanguageDetectionTests : IDisposable
{
    public void Dispose() => LocalizationUpdateComponentText.SystemLanguageCode = SystemLanguage.Code;

    [Theory]
    [InlineData("ru_RU.UTF-8", "RU", "RU", "System language = Russian")]
    [InlineData("ru", "RU", "RU", "System language = Russian")]
    [InlineData("en-US", "EN", "US", "System language = English")]
    [InlineData("en_GB.UTF-8", "EN", "US", "System language = English")]
    [InlineData("de_DE", "EN", "US", "System language = German")]
    [InlineData("", "EN", "US", "System language = Unknown")]
    public void A_first_start_takes_the_language_from_the_device_and_saves_it(string culture, string language, string country, string logLine)
    {
        // The locale string goes through the real FromLocale. The log names the language found and
        // the store the one chosen, so "de_DE" logs German but saves EN and US; "en_GB.UTF-8" also
        // saves US, as the region is not used.
        LocalizationUpdateComponentText.SystemLanguageCode = () => SystemLanguage.FromLocale(culture);
        using var services = new ServicesFixture();
        services.Load();
        Assert.Equal(language, services.Runtime.Store.GetString("Language"));
        Assert.Equal(country, services.Runtime.Store.GetString("Country"));
        Assert.Equal(language, LocalizationText.GetLanguage());
        Assert.Contains(logLine, services.Lines);
        Assert.Equal(language, Managers.LocalizationUpdateText!.DetectedLanguage);
    }

    [Fact]
    public void A_later_start_uses_the_saved_language_and_leaves_the_country()
    {
        LocalizationUpdateComponentText.SystemLanguageCode = () => "en";
        // "UK" differs from the "RU" that a Russian detection would save, so a rewritten country
        // would show.
        using var services = new ServicesFixture(store => { store.SetString("Language", "RU"); store.SetString("Country", "UK"); });
        services.Load();
        Assert.Equal("RU", LocalizationText.GetLanguage());
        Assert.Equal("UK", services.Runtime.Store.GetString("Country"));
        Assert.Contains("LanguageDetected. _langSave=RU", services.Lines);
        Assert.DoesNotContain(services.Lines, l => l.StartsWith("System language", StringComparison.Ordinal));
        Assert.Equal("Старт!", LocalizationText.GetText("Start!"));
    }

    [Fact]
    public void A_failing_detection_falls_back_to_english_from_the_uk()
    {
        LocalizationUpdateComponentText.SystemLanguageCode = () => throw new InvalidOperationException("no locale");
        using var services = new ServicesFixture();
        services.Load();
        Assert.Equal("EN", services.Runtime.Store.GetString("Language"));
        // "UK" tells this path from a detected English, which saves "US".
        Assert.Equal("UK", services.Runtime.Store.GetString("Country"));
        Assert.Equal("EN", LocalizationText.GetLanguage());
    }
}
