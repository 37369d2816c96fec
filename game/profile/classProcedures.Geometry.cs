using System.Numerics;

namespace Rollmorph.Game;

public static partial class classProcedures
{
    /// <summary>The difference vector (obj − target) of the last <see cref="CompareDistanceObjectsAndCheckDistance"/> call.</summary>
    public static Vector3 _heading;

    /// <summary>True when the squared distance from target to obj is strictly below the threshold; also sets <see cref="_heading"/>.</summary>
    public static bool CompareDistanceObjectsAndCheckDistance(Vector3 _obj, Vector3 _target, float _checkDistanceSQR)
    {
        _heading = _obj - _target;
        return _heading.LengthSquared() < _checkDistanceSQR;
    }
}
