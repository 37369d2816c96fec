using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// One page of the help panel: a ball kind's look, its name, how heavy it is, what it smashes and
/// what kills it, in the current language. The weight comes from the ball's material table and
/// the two lists from the barriers the game has (<see cref="BallRules"/>), so the page follows
/// the rules when they change. Filled each time the page is shown.
/// </summary>
public sealed class HelpBallPage : Component
{
    public TypeMaterials _TypeMaterial = TypeMaterials.Rubber;
    /// <summary>The ball's surface, for the portrait.</summary>
    public Material? _look;
    public Image? _portrait;
    public Label? _textName;
    public Label? _textFacts;
    public Label? _textSmashes;
    public Label? _textKilledBy;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        if (_portrait is not null && _look is not null) _portrait.Texture = BallPortrait.For(_look);
        if (_textName is not null) _textName.Text = LocalizationText.GetText("Ball" + _TypeMaterial);
        var rules = BallRules.For(Runtime, _TypeMaterial);
        if (_textFacts is not null) _textFacts.Text = LocalizationText.GetText(WeightKey(rules.Mass));
        if (_textSmashes is not null) _textSmashes.Text = LocalizationText.GetText("HelpSmashes") + " " + List(rules.Smashes);
        if (_textKilledBy is not null) _textKilledBy.Text = LocalizationText.GetText("HelpKilledBy") + " " + List(rules.KilledBy);
    }

    static string WeightKey(float mass) => mass switch
    {
        < 0.3f => "WeightFeather",
        < 3f => "WeightLight",
        < 20f => "WeightMedium",
        _ => "WeightHeavy",
    };

    static string List(IReadOnlyList<TypeMaterials> materials)
    {
        if (materials.Count == 0) return LocalizationText.GetText("HelpNothing");
        var names = new List<string>(materials.Count);
        foreach (var m in materials) names.Add(LocalizationText.GetText("Mat" + m));
        return string.Join(", ", names);
    }
}
