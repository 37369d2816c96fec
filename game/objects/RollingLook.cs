using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Rolls its object (the look of a boulder) by the distance its parent travels, as a ball of <see cref="_radius"/> would.</summary>
public sealed class RollingLook : Component
{
    public float _radius = 0.8f;
    Vector3 _last;
    Quaternion _roll = Quaternion.Identity;

    protected override void Start() => _last = Transform.Position;

    protected override void Update()
    {
        var p = Transform.Position;
        var moved = p - _last;
        _last = p;
        moved.Y = 0;
        float distance = moved.Length();
        if (distance < 1e-5f || _radius <= 0) return;
        // Rolling along the motion turns about the horizontal axis across it.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, moved));
        _roll = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, distance / _radius) * _roll);
        var parent = Transform.Parent?.Rotation ?? Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Inverse(parent) * _roll;
    }
}
