using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>A trigger zone that sets waiting waypoint movers going when the ball first rolls in (a boulder, a sliding bridge).</summary>
public sealed class StartMoversOnBall : Component, ISceneDataCheck
{
    public MoveToWayPoints[] _movers = [];

    public string? CheckSceneData() => _movers.Length == 0 ? "_movers must list the movers this zone starts" : null;

    protected override void Start()
    {
        foreach (var m in _movers) if (m is not null) m.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        foreach (var m in _movers) if (m.Alive() is { } mover) mover.Enabled = true;
    }
}
