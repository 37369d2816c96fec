using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Gives the tower on its object the ball as its target while the ball is within <see cref="_range"/>, and nothing otherwise.</summary>
public sealed class TargetBallInRange : Component
{
    public float _range = 24f;
    Tower? _tower;

    protected override void Start() => _tower = GetComponent<Tower>();

    protected override void Update()
    {
        if (_tower is null) return;
        var ball = ControllerBall._ControllerBall;
        bool near = ball is not null && (ball.Transform.Position - Transform.Position).LengthSquared() < _range * _range;
        _tower.target = near ? ball!.GameObject : null;
    }
}
