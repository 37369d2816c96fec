using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;
using Image = Raylib_cs.Image;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Every registered icon (the engine's and the game's), large and small, on one sheet (icons.png in ROLLMORPH_SHOTS or the
/// temp folder); each must leave a clear mark in its cell, so an icon without a drawing is caught.
/// </summary>
[Collection(WindowCollection.Name)]
public class IconSheetTests(WindowFixture window)
{
    const int Columns = 7;
    const float Cell = 180;

    [WindowFact]
    public void Every_icon_kind_draws_a_shape()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig { Background = new Raylib_cs.Color(34, 44, 80, 255) };
        var canvas = rig.EmptyCanvas();
        var kinds = UiIcons.All.ToArray();
        for (int i = 0; i < kinds.Length; i++)
        {
            var (x, y) = CellCentre(i);
            Add(rig, canvas, kinds[i], new Vector2(x, y + 12), 96);
            Add(rig, canvas, kinds[i], new Vector2(x + 68, y - 52), 28);
            var name = rig.Runtime.ActiveScene.CreateObject(kinds[i] + "Name", canvas.Transform);
            var r = name.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Position = new Vector2(x - 14, y - 54);
            r.Size = new Vector2(140, 30);
            var label = name.AddComponent<Label>();
            label.Text = kinds[i].ToString();
            label.FontSize = 20;
            label.Bold = false;
            label.Shadow = false;
        }
        rig.Frame(2);

        var image = rig.Capture();
        try
        {
            var dir = Environment.GetEnvironmentVariable("ROLLMORPH_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
            Directory.CreateDirectory(dir);
            Assert.True(ExportImage(image, Path.Combine(dir, "icons.png")));
            for (int i = 0; i < kinds.Length; i++)
            {
                var (x, y) = CellCentre(i);
                int ink = 0;
                // The large icon's box, rows from the top.
                for (int py = (int)(720 - y - 12 - 48); py < 720 - y - 12 + 48; py++)
                    for (int px = (int)(x - 48); px < x + 48; px++)
                    {
                        var c = GetImageColor(image, px, py);
                        if (Math.Abs(c.R - 34) + Math.Abs(c.G - 44) + Math.Abs(c.B - 80) > 60) ink++;
                    }
                Assert.True(ink > 96 * 96 / 8, $"{kinds[i]} left only {ink} pixels in its box");
            }
        }
        finally { UnloadImage(image); }
    }

    static (float X, float Y) CellCentre(int i) => (100 + i % Columns * Cell, 720 - 80 - i / Columns * 170);

    static void Add(UiWindowRig rig, Canvas canvas, IconId kind, Vector2 at, float size)
    {
        var go = rig.Runtime.ActiveScene.CreateObject(kind.ToString(), canvas.Transform);
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = at;
        r.Size = new Vector2(size, size);
        var image = go.AddComponent<Rollmorph.Engine.Image>();
        image.Icon = kind;
        image.Color = kind.Name switch
        {
            "Heart" => UiPalette.Heart,
            "Star" or "Trophy" => UiPalette.Gold,
            "Tick" => UiPalette.Leaf,
            "Shield" => UiPalette.Sky,
            _ => Color.White,
        };
        image.OutlineWidth = size > 50 ? 3 : 1.5f;
        image.Shadow = true;
    }
}
