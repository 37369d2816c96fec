namespace Rollmorph.Engine;

/// <summary>
/// An object tree that is not in any scene, from which copies are made (a player, pickups, panels).
/// Its objects never wake and never update.
/// </summary>
public sealed class Template
{
    public Template(string name)
    {
        Name = name;
        Root = new GameObject(name, null, null);
    }

    public string Name { get; }
    public GameObject Root { get; }

    /// <summary>Adds a child object to the template tree.</summary>
    public GameObject CreateChild(string name, Transform? parent = null)
    {
        var go = new GameObject(name, null, null);
        go.Transform.SetParent(parent ?? Root.Transform, keepWorld: false);
        return go;
    }

    public override string ToString() => $"Template '{Name}'";
}
