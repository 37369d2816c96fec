using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Fills the gallery scene with everything the content folder offers, so nothing new is missed:
/// every effect preset, replayed over and over, every library material on a box (the ball
/// surfaces are shown on balls by the scene itself), every primitive mesh, and every model of
/// content/meshes scaled into its cell. Rows run along +x from the object's position, one row per
/// <see cref="_rowSpacing"/> along +z. A developer tool; levels do not use it.
/// </summary>
public sealed class GalleryShelves : Component
{
    public float _cellSize = 1.7f;
    public float _rowSpacing = 2.2f;
    public int _columns = 14;
    /// <summary>Materials whose names start with this are left out (the scene shows them on balls).</summary>
    public string _skipMaterialPrefix = "Ball";
    /// <summary>Size effects are shown at, so neighbours do not run into each other.</summary>
    public float _effectScale = 0.55f;

    /// <summary>The largest side a model is scaled down to, as a share of the cell.</summary>
    const float ModelFill = 0.85f;

    int _row;

    protected override void Awake()
    {
        var content = Runtime.Content;
        ShowEffects(EffectLibrary.For(content));
        ShowMaterials(MaterialLibrary.For(content));
        ShowPrimitives(MaterialLibrary.For(content).Get("Checker"));
        ShowModels(content);
    }

    void ShowMaterials(MaterialLibrary library)
    {
        var box = Meshes.Box(new Vector3(1.1f));
        var names = library.Names.Where(n => !n.StartsWith(_skipMaterialPrefix, StringComparison.Ordinal)).ToList();
        var shelf = Shelf("Materials");
        for (int i = 0; i < names.Count; i++) Place(shelf, names[i], i, box, library.Get(names[i]), 0.55f, 1f);
        _row += (names.Count + _columns - 1) / _columns;
    }

    void ShowPrimitives(Material material)
    {
        Mesh[] meshes =
        [
            Meshes.Box(Vector3.One), Meshes.Sphere(0.5f), Meshes.Cylinder(0.45f, 1f), Meshes.Capsule(0.35f, 1.1f),
            Meshes.Cone(0.5f, 1f), Meshes.Torus(0.45f, 0.14f), Meshes.Plane(1.1f, 1.1f), Meshes.Quad(1f, 1f), Meshes.Ramp(new Vector3(1, 0.8f, 1.2f)),
        ];
        var shelf = Shelf("Primitives");
        for (int i = 0; i < meshes.Length; i++)
        {
            var lift = -meshes[i].Bounds.Min.Y;
            Place(shelf, meshes[i].Name, i, meshes[i], material, lift, 1f);
        }
        _row++;
    }

    void ShowModels(ContentLoader content)
    {
        var folder = Path.Combine(content.Root, MeshLibrary.Folder);
        if (!Directory.Exists(folder)) return;
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList();
        var library = MeshLibrary.For(content);
        var white = MaterialLibrary.For(content).Get("White");
        var shelf = Shelf("Models");
        for (int i = 0; i < names.Count; i++)
        {
            var mesh = library.Get(names[i]);
            var size = mesh.Bounds.Max - mesh.Bounds.Min;
            float scale = ModelFill * _cellSize / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            Place(shelf, names[i], i, mesh, white, -mesh.Bounds.Min.Y * scale, scale);
        }
        _row += (names.Count + _columns - 1) / _columns;
    }

    void ShowEffects(EffectLibrary library)
    {
        var shelf = Shelf("Effects");
        shelf.AddComponent<EffectShowcase>();
        var names = library.Names;
        for (int i = 0; i < names.Count; i++)
        {
            var effect = ParticleEffect.CreateSwitchedOff(GameObject.Scene ?? Runtime.ActiveScene, names[i], library.Get(names[i]), shelf.Transform);
            effect.Scale = _effectScale;
            effect.Transform.LocalPosition = Cell(i) + new Vector3(0, 0.6f, 0);
        }
        _row += (names.Count + _columns - 1) / _columns;
    }

    GameObject Shelf(string name)
    {
        var shelf = (GameObject.Scene ?? Runtime.ActiveScene).CreateObject(name, Transform);
        shelf.Transform.LocalPosition = new Vector3(0, 0, _row * _rowSpacing);
        return shelf;
    }

    Vector3 Cell(int i) => new((i % _columns) * _cellSize, 0, (i / _columns) * _rowSpacing);

    void Place(GameObject shelf, string name, int i, Mesh mesh, Material material, float lift, float scale)
    {
        var go = (GameObject.Scene ?? Runtime.ActiveScene).CreateObject(name, shelf.Transform);
        go.Transform.LocalPosition = Cell(i) + new Vector3(0, lift, 0);
        go.Transform.LocalScale = new Vector3(scale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
