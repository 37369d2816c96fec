/*
 * Checks the text table of LocalizationText: which entry a key finds, what text comes back when
 * none fits, and how a language change acts. Most tests write their own XML into a temporary
 * content folder through Start and then look keys up; the last one reads the shipped resource.
 * LocalizationText holds static state, so it is reset before each runtime is made and again in
 * Dispose.
 */
using Rollmorph.Game.Tests.Profile;

namespace Rollmorph.Game.Tests.Services;

public sealed class LocalizationTextTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so runs side by side cannot overwrite each
    /// other's file.
    /// </summary>
    readonly string contentDir = Path.Combine(Path.GetTempPath(), "rollmorph-texts-" + Guid.NewGuid().ToString("N"));
    ProfileRuntime? rt;

    /// <summary>
    /// Each entry stands for one rule of the lookup. The Other element repeats the name "Play": if
    /// it were counted, that key would come back as found multiple times.
    /// </summary>
    const string Resource = """
        <?xml version="1.0" encoding="utf-8"?>
        <Root>
          <Texts>
            <TextKey name="Play"><EN>Play</EN><RU>Играть</RU></TextKey>
            <TextKey name="Twice"><EN>one</EN></TextKey>
            <TextKey name="Twice"><EN>two</EN></TextKey>
            <TextKey name="Twice"><EN>three</EN></TextKey>
            <TextKey name="Empty"><EN></EN></TextKey>
            <TextKey name="OnlyRu"><RU>Только</RU></TextKey>
            <TextKey name="TwoEn"><EN>first</EN><EN>second</EN></TextKey>
            <TextKey name="Lower"><en>lower</en></TextKey>
            <Other name="Play"><EN>ignored</EN></Other>
          </Texts>
        </Root>
        """;

    /// <summary>
    /// The file is written and the old table dropped before the runtime is made, so no lookup can
    /// answer from an earlier test's texts.
    /// </summary>
    ProfileRuntime Start(string xml)
    {
        Directory.CreateDirectory(Path.Combine(contentDir, "texts"));
        File.WriteAllText(Path.Combine(contentDir, "texts", "LocalizationText.xml"), xml);
        LocalizationText.Reset();
        return rt = new ProfileRuntime(contentDir);
    }

    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("Twice", "Twice has been found multiple times in the XML allowed only once!")]
    [InlineData("Empty", "No Text for Empty found")]
    [InlineData("OnlyRu", "OnlyRu[EN] No Text defined")]
    [InlineData("TwoEn", "first")]
    [InlineData("Lower", "Lower[EN] No Text defined")]
    [InlineData("Missing", "Missing[EN] No Text defined")]
    public void English_lookups_follow_the_table_rules(string key, string expected)
    {
        // No language is set here, so EN applies. A repeated key gives a message instead of either
        // text, a repeated EN inside one key gives the first, and tag names are case-sensitive, so
        // "en" does not count as EN.
        Start(Resource);
        Assert.Equal(expected, LocalizationText.GetText(key));
    }

    [Fact]
    public void Changing_the_language_rebuilds_the_table_at_once()
    {
        Start(Resource);
        Assert.Equal("Play", LocalizationText.GetText("Play"));
        LocalizationText.SetLanguage("RU");
        Assert.Equal("Играть", LocalizationText.GetText("Play"));
        Assert.Equal("Только", LocalizationText.GetText("OnlyRu"));
        LocalizationText.SetLanguage("EN");
        Assert.Equal("Play", LocalizationText.GetText("Play"));
    }

    [Fact]
    public void A_language_the_resource_lacks_gives_the_fallback_for_every_key()
    {
        Start(Resource);
        // An unknown language is accepted as it is, and its code shows up in the fallback text.
        LocalizationText.SetLanguage("DE");
        Assert.Equal("Play[DE] No Text defined", LocalizationText.GetText("Play"));
    }

    [Fact]
    public void A_broken_resource_logs_an_error_and_gives_the_fallback()
    {
        // The XML stops before its closing tags, so parsing fails; the lookup still returns a text
        // and does not throw.
        var r = Start("<?xml version=\"1.0\"?><Root><Texts><TextKey name=\"Play\">");
        Assert.Equal("Play[EN] No Text defined", LocalizationText.GetText("Play"));
        Assert.Contains(r.Runtime.Log.ErrorLines, l => l.Contains("LocalizationText.xml"));
    }

    [Fact]
    public void The_shipped_resource_has_every_key_in_both_languages()
    {
        LocalizationText.Reset();
        rt = new ProfileRuntime();
        string[] keys = ["Play", "Quit", "ViewTraining", "Credits", "CreditText", "Language", "Settings", "SoundVolume",
            "MusicVolume", "SelectLevels", "GreenRoad", "StoneBridge", "DesertRoad", "Lava", "Eldorado", "Halloween", "Store",
            "VideoRevarded", "Help", "HeaderTrainingButtonsBall", "TrainingJumpBall", "TrainingSpeedBall", "TrainingImmortalBall",
            "TrainingLife", "TrainingStar", "DoNotShow", "ForwardMovement", "SidewaysMovement", "HeaderChangeBall",
            "TrainingChangeBall", "HeaderJumpBall", "TrainingJumpBallTrigger", "HeaderBridge", "TrainingBridge", "Start!", "Fail", "Finish"];
        foreach (var language in new[] { "EN", "RU" })
        {
            LocalizationText.SetLanguage(language);
            foreach (var key in keys)
            {
                var text = LocalizationText.GetText(key);
                // Lookup problems come back as text, so the test searches for their wording. "No
                // Text" covers both the empty entry and the missing one.
                Assert.False(text.Contains("No Text") || text.Contains("multiple times"), $"{language} {key}: {text}");
            }
        }
    }

    public void Dispose()
    {
        rt?.Dispose();
        LocalizationText.Reset();
        // The shipped-resource test never creates the folder; the DirectoryNotFoundException that
        // follows is an IOException and is caught here too.
        try { Directory.Delete(contentDir, recursive: true); } catch (IOException) { }
    }
}
