/*
 * Checks how the ad settings are read from JSON and how ids are shortened for display. The tests
 * hand a text to the local Parse helper, which runs the real parser with a quiet log and returns
 * the settings together with the logged errors. A bad field costs one error line and its own
 * value, while the other fields are kept.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Ads;

public sealed class AdSettingsTests
{
    /// <summary>
    /// Five valid ids without the surrounding braces, so a test can append a network part and any
    /// error must come from that part.
    /// </summary>
    const string Ids = "\"appId\": \"app-1234\", \"bannerId\": \"b-5678\", \"interstitialId\": \"i-9012\", \"videoId\": \"v-3456\", \"nativeBannerId\": \"n-7890\"";

    static (AdSettings Settings, IReadOnlyList<string> Errors) Parse(string json)
    {
        using var log = new EngineLog { WriteToStderr = false };
        var settings = AdSettings.Parse(json, "ads.json", log);
        return (settings, log.ErrorLines);
    }

    [Fact]
    public void A_good_file_gives_its_ids_and_network_behaviour()
    {
        // The text also holds a comment line and trailing commas, which strict JSON forbids and
        // this parser must accept.
        var (s, errors) = Parse("// the account\n{ " + Ids + ", \"network\": { \"mode\": \"outOfOrder\", \"loadDelaySeconds\": 0.5, \"videoSeconds\": 7, }, }");
        Assert.Empty(errors);
        Assert.Equal(("app-1234", "v-3456", "n-7890"), (s.AppId, s.VideoId, s.NativeBannerId));
        Assert.Equal((AdNetworkMode.OutOfOrder, 0.5f, 7f), (s.Mode, s.LoadDelaySeconds, s.VideoSeconds));
    }

    /// <summary>
    /// The mode "2" must fail although .NET's enum parsing would take a numeric text. Numbers out
    /// of range go to the nearest limit, 60 to 15 and -1 to 0, while a number written as text is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("\"network\": { \"mode\": \"sometimes\" }", "\"network.mode\" must be one of \"normal\", \"fail\", \"stall\", \"outOfOrder\"")]
    [InlineData("\"network\": { \"mode\": \"2\" }", "\"network.mode\" must be one of")]
    [InlineData("\"network\": { \"videoSeconds\": 60 }", "\"network.videoSeconds\" must be from 5 to 15; 15 is used")]
    [InlineData("\"network\": { \"loadDelaySeconds\": -1 }", "\"network.loadDelaySeconds\" must be from 0 to 30; 0 is used")]
    [InlineData("\"network\": { \"loadDelaySeconds\": \"1\" }", "\"network.loadDelaySeconds\" is not a number")]
    [InlineData("\"network\": 3", "\"network\" is not an object")]
    public void A_bad_network_field_is_named_and_falls_back(string network, string error)
    {
        var (s, errors) = Parse("{ " + Ids + ", " + network + " }");
        var line = Assert.Single(errors);
        Assert.StartsWith("Ad settings 'ads.json': the field ", line);
        Assert.Contains(error, line);
        Assert.Equal("v-3456", s.VideoId);
    }

    [Fact]
    public void A_missing_or_bad_id_is_named_and_left_empty_so_that_kind_cannot_load()
    {
        // Three faults give three errors: a space in appId, a number as bannerId and no
        // nativeBannerId. The absent network object is not an error and leaves the mode Normal.
        var (s, errors) = Parse("{ \"appId\": \"app 1\", \"bannerId\": 5, \"interstitialId\": \"i-1\", \"videoId\": \"v-1\" }");
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("\"appId\" must be printable ASCII without spaces"));
        Assert.Contains(errors, e => e.Contains("\"bannerId\" is not a text"));
        Assert.Contains(errors, e => e.Contains("\"nativeBannerId\" is missing"));
        Assert.Equal(("", "", "v-1"), (s.AppId, s.BannerId, s.VideoId));
        Assert.Equal(AdNetworkMode.Normal, s.Mode);
    }

    [Fact]
    public void Broken_json_is_one_error_and_the_defaults()
    {
        var (s, errors) = Parse("{ \"appId\": ");
        Assert.Contains("not valid JSON", Assert.Single(errors));
        Assert.Same(AdSettings.Defaults, s);
    }

    /// <summary>
    /// An id of just four characters shows none of them, since its tail would be the whole id.
    /// </summary>
    [Theory]
    [InlineData("rm-unit-rewarded-9E5B", "…9E5B")]
    [InlineData("abcd", "…")]
    [InlineData("", "(none)")]
    public void Ids_show_only_their_last_four_characters(string id, string shown) => Assert.Equal(shown, AdSettings.Tail(id));
}
