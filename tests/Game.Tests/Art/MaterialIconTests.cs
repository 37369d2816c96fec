/*
 * Checks the marks that stand for the ball's materials: that their shapes can be told apart, and
 * that gates and help pages show the right one. The first test samples the shape functions on a
 * grid and compares the resulting masks pair by pair. The second loads a real level and compares
 * its gate signs and help pages with the same icon table. Both run on a game host made anew for
 * each test, as xUnit creates an instance of the class per test.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Art;

public sealed class MaterialIconTests : IDisposable
{
    readonly GameHost game = new();

    Runtime Rt => game.Runtime;

    /// <summary>The glyph's inside on a grid over its cell.</summary>
    static bool[] Mask(MaterialIconRow row)
    {
        const int n = 48;
        var mask = new bool[n * n];
        // Samples lie at cell centres in a square from -1 to 1: x = 0 gives about -0.99 and x = 47
        // about 0.99. A negative shape value counts as inside.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                mask[y * n + x] = row.Shape(new Vector2((x + 0.5f) / n * 2 - 1, (y + 0.5f) / n * 2 - 1)) < 0;
        return mask;
    }

    [Fact]
    public void Every_material_the_ball_can_take_has_a_mark_whose_shape_differs_from_every_other()
    {
        var materials = BallMaterials.Rows.Select(r => r.Material).Where(m => m != TypeMaterials.Indestructible).ToList();
        var rows = materials.Select(m => MaterialIcons.Of(m) ?? throw new Xunit.Sdk.XunitException($"{m} has no mark")).ToList();
        foreach (var row in rows)
        {
            Assert.Equal(row.Icon, UiIcons.Find("Material" + row.Material));
            Assert.NotNull(MaterialIcons.SignCell(row.Material));
        }
        Assert.True(rows.Count <= MaterialIcons.SheetColumns * MaterialIcons.SheetRows, "the sign sheet has a cell for each");
        var masks = rows.Select(Mask).ToList();
        for (int i = 0; i < rows.Count; i++)
        {
            // Of the 48 × 48 = 2304 cells, between 346 and 1958 must be inside.
            float filled = masks[i].Count(b => b) / (float)masks[i].Length;
            Assert.InRange(filled, 0.15f, 0.85f);   // a bold glyph, not a speck or a block
            for (int j = i + 1; j < rows.Count; j++)
            {
                int differ = 0, either = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    if (masks[i][k] != masks[j][k]) differ++;
                    if (masks[i][k] || masks[j][k]) either++;
                }
                // The difference is measured against the cells either glyph covers, so shared
                // empty background does not count. Two glyphs of 800 cells sharing 600 differ in
                // 400 of 1000 and pass; sharing 700 they differ in 200 of 900, below the 270
                // needed, and fail.
                Assert.True(differ > either * 0.3f, $"the {rows[i].Material} and {rows[j].Material} marks are too alike ({differ} of {either} cells differ)");
            }
        }
    }

    [Fact]
    public void Each_gate_of_a_level_wears_its_material_s_mark_and_each_help_page_shows_it_beside_the_name()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        Rt.LoadSceneNow("GreenRoad1");
        Rt.RunFrames(2);
        var gates = new List<ControllerChangeBallMaterial>();
        Rt.FindAllComponents(gates);
        // Without this, a level with no gates would pass the loop below unchecked.
        Assert.NotEmpty(gates);
        var sheets = new HashSet<Texture>();
        foreach (var gate in gates)
        {
            var sign = gate._sign!;
            var cell = MaterialIcons.SignCell(gate._changeTypeMaterial)!.Value;
            Assert.True(sign.GameObject.ActiveInHierarchy, gate.Name);
            // Signs share one sheet, so offset and scale are what pick out the material's cell.
            Assert.Equal(cell.Offset, sign.SharedMaterial!.MainTextureOffset);
            Assert.Equal(cell.Scale, sign.SharedMaterial.MainTextureScale);
            sheets.Add(sign.SharedMaterial.MainTexture!);
        }
        Assert.Equal(MaterialIcons.SheetGenerator, Assert.Single(sheets).Name);   // one texture for every sign

        ControllerGame._ControllerGame!.OpenSettings(true);
        var settings = ControllerGame._ControllerGame._PanelSettings!.GetComponent<Settings>()!;
        settings.OpenHelp();
        foreach (var page in settings._panelHelp!._goHelpBall.Select(p => p.GetComponent<HelpBallPage>()!))
        {
            // Filled directly, so the mark can be checked without turning to the page.
            page.Fill();
            var mark = MaterialIcons.Of(page._TypeMaterial)!;
            Assert.Equal(mark.Icon, page._mark!.Icon);
            Assert.Equal(mark.Color, page._mark.Color);
        }
    }

    public void Dispose() => game.Dispose();
}
