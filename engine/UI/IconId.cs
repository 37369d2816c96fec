using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A picture registered in <see cref="UiIcons"/>, for images, buttons and list entries; scene files
/// name it ("Icon": "Tick"). The default value is no picture.
/// </summary>
public readonly record struct IconId
{
    internal IconId(int index) => Index = index;

    /// <summary>The registry's slot; 0 is no picture.</summary>
    internal int Index { get; }

    public static IconId None => default;
    public bool IsNone => Index == 0;

    /// <summary>The name it was registered under ("None" for no picture).</summary>
    public string Name => UiIcons.NameOf(this);

    public override string ToString() => Name;
}

/// <summary>
/// The outline of a one-colour icon: the signed distance (negative inside) at <paramref name="p"/>,
/// in a cell whose coordinates run from -1 to 1 with y up. The picture is filled with the image's
/// colour, lighter at the top, and can have an outline and a soft shadow.
/// </summary>
public delegate float IconShape(Vector2 p);

/// <summary>
/// Shading inside a one-colour icon at <paramref name="p"/> (same cell as its shape): 0 leaves the
/// fill as it is, towards 1 lightens it to white, towards -1 darkens it to black.
/// </summary>
public delegate float IconShade(Vector2 p);

/// <summary>
/// The colour of a many-coloured picture (a flag) at <paramref name="uv"/> (0..1 over the picture,
/// y down); <paramref name="texel"/> is one pixel of the painted picture in units of its height,
/// for smooth edges.
/// </summary>
public delegate Color IconPicture(Vector2 uv, float texel);
