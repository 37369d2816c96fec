/*
 * Lays out all registered icons in a grid, draws them through UiWindowRig and counts the pixels
 * that differ from the background in each large icon's box. The test sets the grid fields first,
 * since CellCentre reads them both when placing the widgets and when finding their boxes in the
 * captured image. Widgets are placed with y up and the capture has its rows from the top, so the
 * check turns y over. A second sheet, of the material signs, is exported without being checked.
 */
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
    // Four rows of cells across the screen, as many columns as the icons need.
    int columns = 7;
    /// <summary>
    /// Starting values only; the test works them out again from the number of icons before it calls
    /// CellCentre.
    /// </summary>
    float cell = 180, large = 96;

    [WindowFact]
    public void Every_icon_kind_draws_a_shape()
    {
        window.EnsureOpen();
        using var rig = new UiWindowRig { Background = new Raylib_cs.Color(34, 44, 80, 255) };
        var canvas = rig.EmptyCanvas();
        var kinds = UiIcons.All.ToArray();
        // Rounds up to fill four rows: 40 icons give 43 / 4 = 10 columns, so cells are 126 wide
        // and large icons 126 - 52 = 74. Up to 28 icons keep 7 columns and 180 wide cells.
        columns = Math.Max(7, (kinds.Length + 3) / 4);
        cell = 1260f / columns;
        large = MathF.Min(96, cell - 52);
        for (int i = 0; i < kinds.Length; i++)
        {
            var (x, y) = CellCentre(i);
            Add(rig, canvas, kinds[i], new Vector2(x, y + 12), large);
            // The small copy sits at the lower right, below the large icon's box, so it adds
            // nothing to the ink counted there.
            Add(rig, canvas, kinds[i], new Vector2(x + cell * 0.5f - 18, y - 52), 28);
            var name = rig.Runtime.ActiveScene.CreateObject(kinds[i] + "Name", canvas.Transform);
            var r = name.AddComponent<UiRect>();
            r.Anchor = Vector2.Zero;
            r.Position = new Vector2(x - 16, y - 54);
            r.Size = new Vector2(cell - 36, 30);
            var label = name.AddComponent<Label>();
            label.Text = kinds[i].ToString();
            label.FontSize = cell < 160 ? 15 : 20;
            label.Bold = false;
            label.Shadow = false;
        }
        rig.Frame(2);

        var image = rig.Capture();
        try
        {
            // An unset or empty variable falls through to the temp folder.
            var dir = Environment.GetEnvironmentVariable("ROLLMORPH_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
            Directory.CreateDirectory(dir);
            Assert.True(ExportImage(image, Path.Combine(dir, "icons.png")));
            ExportSignSheet(Path.Combine(dir, "material-signs.png"));
            for (int i = 0; i < kinds.Length; i++)
            {
                var (x, y) = CellCentre(i);
                int ink = 0;
                // The large icon's box, rows from the top.
                int half = (int)(large / 2);
                // For the first cell y is 640, so the icon's centre is 720 - 640 - 12 = 68 rows
                // from the top, and a 96 pixel icon covers rows 20 to 115.
                for (int py = (int)(720 - y - 12 - half); py < 720 - y - 12 + half; py++)
                    for (int px = (int)(x - half); px < x + half; px++)
                    {
                        var c = GetImageColor(image, px, py);
                        // The three numbers repeat the rig's background above and must change with
                        // it. A pixel counts once its channel differences add up to more than 60,
                        // which passes over faint shades.
                        if (Math.Abs(c.R - 34) + Math.Abs(c.G - 44) + Math.Abs(c.B - 80) > 60) ink++;
                    }
                // The box has 4 x half x half pixels, so the mark must fill more than an eighth of
                // it: 1152 of 9216 at size 96.
                Assert.True(ink > half * half / 2, $"{kinds[i]} left only {ink} pixels in its box");
            }
        }
        finally { UnloadImage(image); }
    }

    (float X, float Y) CellCentre(int i) => (20 + cell / 2 + i % columns * cell, 720 - 80 - i / columns * 170);

    /// <summary>The material gates' sign sheet, for a person to look at.</summary>
    static void ExportSignSheet(string path)
    {
        var sheet = ProceduralTextures.Create(Game.MaterialIcons.SheetGenerator, 512);
        var img = GenImageColor(sheet.Width, sheet.Height, Raylib_cs.Color.Black);
        for (int y = 0; y < sheet.Height; y++)
            for (int x = 0; x < sheet.Width; x++)
            {
                var (r, g, b, _) = sheet.GetPixel(x, y).ToBytes();
                // The sheet's alpha is dropped and every pixel is written opaque.
                ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(r, g, b, (byte)255));
            }
        ExportImage(img, path);
        UnloadImage(img);
    }

    static void Add(UiWindowRig rig, Canvas canvas, IconId kind, Vector2 at, float size)
    {
        var go = rig.Runtime.ActiveScene.CreateObject(kind.ToString(), canvas.Transform);
        var r = go.AddComponent<UiRect>();
        r.Anchor = Vector2.Zero;
        r.Position = at;
        r.Size = new Vector2(size, size);
        var image = go.AddComponent<Rollmorph.Engine.Image>();
        image.Icon = kind;
        // Icons not named here take the colour of the first material row that uses them, or white
        // when no row does.
        image.Color = kind.Name switch
        {
            "Heart" => Game.MenuIcons.HeartColor,
            "Star" or "Trophy" => UiPalette.Gold,
            "Tick" => UiPalette.Leaf,
            "Shield" => UiPalette.Sky,
            _ => Game.MaterialIcons.Rows.FirstOrDefault(row => row.Icon == kind)?.Color ?? Color.White,
        };
        // The outline follows the size, so the 28 pixel copy gets 1.5 and a 96 pixel icon gets 3.
        image.OutlineWidth = size > 50 ? 3 : 1.5f;
        image.Shadow = true;
    }
}
