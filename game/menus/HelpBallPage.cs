using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// One page of the help panel: a ball kind's look, its mark and its name, how heavy it is, what it smashes and
/// what kills it, in the current language. The weight comes from the ball's material table and
/// the lists from the barriers and bridges the game has (<see cref="BallRules"/>), so the page follows
/// the rules when they change. Filled each time the page is shown.
/// </summary>
public sealed class HelpBallPage : Component
{
    public TypeMaterials _TypeMaterial = TypeMaterials.Rubber;
    /// <summary>The ball's surface, for the portrait: a material name (made in the background; the portrait is painted and shown once it is ready).</summary>
    public string _look = "";
    public Image? _portrait;
    /// <summary>The material's mark beside its name, so that pages differ by shape as well as by colour.</summary>
    public Image? _mark;
    public Label? _textName;
    public Label? _textFacts;
    public Label? _textSmashes;
    public Label? _textKilledBy;
    /// <summary>The bridges that hold the ball and those that give way under it, one line each.</summary>
    public Label? _textBridges;

    Task<Material?>? material;
    bool portraitFailed;

    protected override void OnEnable() => Fill();

    protected override void Update()
    {
        if (_portrait is null || _portrait.Texture is not null || portraitFailed || material is not { IsCompleted: true }) return;
        // The portrait is painted here, on the thread that draws: the ball's texture may already be on the
        // GPU (the title's ball), and only this thread may read its pixels back. Once per material (cached).
        try
        {
            if (material.IsCompletedSuccessfully && material.Result is { } m) _portrait.Texture = BallPortrait.For(m);
            else portraitFailed = true;
        }
        catch (InvalidOperationException ex)
        {
            portraitFailed = true;
            Log.Error($"Help: the portrait of '{_look}' could not be made: {ex.Message}");
        }
        ShowPortrait();
    }

    /// <summary>The portrait's image shows only once it has its picture (an image without one is a plain white box).</summary>
    void ShowPortrait()
    {
        if (_portrait is not null) _portrait.Color = _portrait.Texture is null ? new Color(1, 1, 1, 0) : Color.White;
    }

    public void Fill()
    {
        if (_portrait is not null && _look.Length > 0)
        {
            material ??= ContentWarmup.Material(Runtime.Content, _look);
            ShowPortrait();
            Update();
        }
        if (_mark is not null && MaterialIcons.Of(_TypeMaterial) is { } mark)
        {
            _mark.Icon = mark.Icon;
            _mark.Color = mark.Color;
        }
        if (_textName is not null) _textName.Text = LocalizationText.GetText("Ball" + _TypeMaterial);
        var rules = BallRules.For(Runtime, _TypeMaterial);
        if (_textFacts is not null) _textFacts.Text = LocalizationText.GetText(WeightKey(rules.Mass));
        if (_textSmashes is not null) _textSmashes.Text = LocalizationText.GetText("HelpSmashes") + " " + List(rules.Smashes);
        if (_textKilledBy is not null) _textKilledBy.Text = LocalizationText.GetText("HelpKilledBy") + " " + List(rules.KilledBy);
        if (_textBridges is not null) _textBridges.Text = Bridges(rules);
    }

    static string WeightKey(float mass) => mass switch
    {
        < 0.3f => "WeightFeather",
        < 3f => "WeightLight",
        < 20f => "WeightMedium",
        _ => "WeightHeavy",
    };

    /// <summary>"Crosses bridges: wooden, paper" and "Breaks bridges: paper", each line only when it names a bridge.</summary>
    static string Bridges(BallRuleSummary rules)
    {
        string crosses = rules.CrossesBridges.Count > 0 ? LocalizationText.GetText("HelpCrossesBridges") + " " + BridgeNames(rules.CrossesBridges) : "";
        string breaks = rules.BreaksBridges.Count > 0 ? LocalizationText.GetText("HelpBreaksBridges") + " " + BridgeNames(rules.BreaksBridges) : "";
        return crosses.Length > 0 && breaks.Length > 0 ? crosses + "\n" + breaks : crosses + breaks;
    }

    /// <summary>Each bridge is named by the text whose key is "Help" and its template's name ("HelpBridgePaper").</summary>
    static string BridgeNames(IReadOnlyList<string> templates)
    {
        var names = new List<string>(templates.Count);
        foreach (var t in templates) names.Add(LocalizationText.GetText("Help" + t));
        return string.Join(", ", names);
    }

    static string List(IReadOnlyList<TypeMaterials> materials)
    {
        if (materials.Count == 0) return LocalizationText.GetText("HelpNothing");
        var names = new List<string>(materials.Count);
        foreach (var m in materials) names.Add(LocalizationText.GetText("Mat" + m));
        return string.Join(", ", names);
    }
}
