namespace Rollmorph.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform, while the component is enabled and its
/// object is active in the hierarchy.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material? sharedMaterial;
    bool ownsMaterial;

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Drawn into the shadow map in place of <see cref="Mesh"/> when set: a plainer shape with the
    /// same outline seen from the sun (a row of rail pieces as one rail), fewer triangles to cast.
    /// </summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>The material as assigned, possibly used by many renderers; editing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>
    /// This renderer's own material: the first read makes a private copy of the shared one, so
    /// scripts can change colours and texture offsets of one object only. Assigning sets the shared
    /// material (a later read copies it again).
    /// </summary>
    public Material? Material
    {
        get
        {
            if (!ownsMaterial && sharedMaterial is not null)
            {
                sharedMaterial = sharedMaterial.Clone(sharedMaterial.Name + " (Instance)");
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether <see cref="Material"/> has already made this renderer's own copy.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// A large surface that the rest of the scene stands in front of (the ground, the sea): drawn
    /// after the other opaque surfaces, so the pixels they hide are never shaded. Changes only the
    /// drawing order, never the picture.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>
    /// An opaque, unturned box whose top face covers its whole box from above (a field, a river bed): where
    /// every pixel of a screen row sees such a top, the sky is not drawn. The picture is the same.
    /// </summary>
    public bool GroundCover { get; set; }

    /// <summary>The box around the mesh in world space (zero box at the object without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            return Mesh is null ? new Bounds(m.Translation, m.Translation) : Mesh.Bounds.Transformed(m);
        }
    }

    protected internal override void OnCloned(Component source)
    {
        // A copy must not share the original's private material: give it one of its own.
        if (ownsMaterial && sharedMaterial is not null) sharedMaterial = sharedMaterial.Clone(sharedMaterial.Name);
    }
}
