using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The sun: a directional light shining along its object's forward axis. The first enabled light
/// of the scene is used; a scene without one is lit by a default sun from the upper left.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    /// <summary>Multiplies <see cref="Color"/>; 1 is a bright day.</summary>
    public float Intensity { get; set; } = 1f;
    public bool Shadows { get; set; } = true;
    /// <summary>How much light a shadow takes away, 0..1 (1: only ambient light remains).</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>The direction the light travels, unit length.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Direction of the default sun: high on the left, a little behind a camera looking along +z, so shadows fall to the right.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.7f, -1f, 0.35f));

    /// <summary>The first enabled light on an active object, or null.</summary>
    public static Light? FindSun(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Light l && l.Enabled && !l.IsDestroyed) return l;
        }
        return null;
    }
}
