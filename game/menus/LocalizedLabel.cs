using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Fills the label on its object with the text of <see cref="_key"/> in the current language each
/// time it is shown; the screens that repaint on a language change call <see cref="RefreshUnder"/>.
/// </summary>
public sealed class LocalizedLabel : Component
{
    /// <summary>The text key (content/texts/LocalizationText.xml).</summary>
    public string _key = "";

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (_key.Length > 0 && GetComponent<Label>() is { } label) label.Text = LocalizationText.GetText(_key);
    }

    /// <summary>Refills every localized label of a scene, shown or not.</summary>
    public static void RefreshScene(Runtime runtime, Scene scene)
    {
        foreach (var go in runtime.Objects)
            if (!go.IsDestroyed && go.Scene == scene && go.GetComponent<LocalizedLabel>() is { } l) l.Refresh();
    }

    /// <summary>Refills every localized label below <paramref name="root"/>, shown or not.</summary>
    public static void RefreshUnder(GameObject root)
    {
        var found = new List<LocalizedLabel>();
        root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var l in found) l.Refresh();
    }
}
