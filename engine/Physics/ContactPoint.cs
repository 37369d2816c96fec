using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>One point of a solid contact, seen from the object that receives the callback.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation)
{
    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Unit normal pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; } = separation;

    public override string ToString() => $"contact at {Point} normal {Normal} separation {Separation:0.####}";
}
