using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>Where an effect object is this frame: what its emitters need of its transform.</summary>
internal readonly struct EffectFrame
{
    public readonly Vector3 Origin;
    public readonly Quaternion Rotation;
    public readonly Quaternion InverseRotation;
    public readonly float Scale;

    public EffectFrame(Vector3 origin, Quaternion rotation, float scale)
    {
        Origin = origin;
        Rotation = rotation;
        InverseRotation = Quaternion.Inverse(rotation);
        Scale = scale;
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
