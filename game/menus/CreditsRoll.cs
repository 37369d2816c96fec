using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The credits window's body, filled from one localized text ("CreditText") made of blocks parted
/// by blank lines: the first block's line is the game's name, the last block the closing line, and
/// each block between a section (its first line the heading, the rest under it), laid out from a
/// hidden section object copied as needed. The window's height follows the content, so a short
/// text does not float in a large empty window.
/// </summary>
public sealed class CreditsRoll : Component
{
    public Label? _name;
    public Label? _thanks;
    /// <summary>The hidden section to copy (a heading label and a text label under it), inside <see cref="_sections"/>.</summary>
    public GameObject? _section;
    /// <summary>The grid the sections are laid out in.</summary>
    public UiGrid? _sections;
    /// <summary>The window, made as tall as the content and <see cref="_frame"/>.</summary>
    public UiRect? _window;
    /// <summary>The room the window keeps around the content (its banner above, its margin below), reference units.</summary>
    public float _frame = 92;
    /// <summary>Gap between the content's parts (its stack's spacing), reference units.</summary>
    public float _spacing = 8;

    /// <summary>The text key the window shows when it opens.</summary>
    public string _key = "CreditText";

    readonly List<GameObject> shown = new();
    readonly List<Label> labels = new();

    protected override void OnEnable()
    {
        if (_key.Length > 0) Show(LocalizationText.GetText(_key));
    }

    /// <summary>Lays out <paramref name="text"/>; called again after a language change.</summary>
    public void Show(string text)
    {
        var blocks = Blocks(text);
        if (_name is not null) _name.Text = blocks.Count > 0 ? blocks[0][0] : "";
        if (_thanks is not null) _thanks.Text = blocks.Count > 1 ? string.Join("\n", blocks[^1]) : "";
        int sections = Math.Max(0, blocks.Count - 2);
        for (int i = 0; i < sections; i++)
        {
            var block = blocks[i + 1];
            var go = SectionAt(i);
            if (go is null) break;
            go.SetActive(true);
            labels.Clear();
            go.GetComponentsInChildren(labels, includeInactive: true);
            if (labels.Count > 0) labels[0].Text = block[0];
            if (labels.Count > 1) labels[1].Text = string.Join("\n", block.Skip(1));
        }
        for (int i = sections; i < shown.Count; i++) shown[i].SetActive(false);
        FitWindow(sections);
    }

    /// <summary>The text's blocks, each a list of its non-empty lines.</summary>
    public static List<string[]> Blocks(string text)
    {
        var blocks = new List<string[]>();
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length > 0) { lines.Add(line); continue; }
            if (lines.Count > 0) blocks.Add(lines.ToArray());
            lines.Clear();
        }
        if (lines.Count > 0) blocks.Add(lines.ToArray());
        return blocks;
    }

    GameObject? SectionAt(int i)
    {
        if (_section is null) return null;
        while (shown.Count <= i)
            shown.Add(Runtime.Instantiate(_section, Vector3.Zero, Quaternion.Identity, _section.Transform.Parent));
        return shown[i];
    }

    void FitWindow(int sections)
    {
        if (_window is null) return;
        float height = _frame;
        int parts = 0;
        if (_name is { Text.Length: > 0 }) { height += RectHeight(_name); parts++; }
        if (_thanks is { Text.Length: > 0 }) { height += RectHeight(_thanks); parts++; }
        if (_sections is not null && sections > 0)
        {
            int cols = Math.Max(1, _sections.Columns);
            int rows = (sections + cols - 1) / cols;
            height += rows * _sections.CellSize.Y + (rows - 1) * _sections.Spacing.Y;
            parts++;
        }
        height += Math.Max(0, parts - 1) * _spacing;
        _window.Size = _window.Size with { Y = height };
    }

    static float RectHeight(Component c) => c.GetComponent<UiRect>()?.Size.Y ?? 0;
}
