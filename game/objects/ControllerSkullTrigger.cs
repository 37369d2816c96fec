using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The zone that launches its skull at the ball when the ball rolls in or bumps into it.</summary>
public sealed class ControllerSkullTrigger : Component, ISceneDataCheck
{
    public ControllerSkullShell? _ControllerSkullShell;

    public string? CheckSceneData() => _ControllerSkullShell is null ? "_ControllerSkullShell must name the skull this zone launches" : null;

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the ball is worth a line: shells and bolts cross the zones all the time.
        if (other.GameObject.Tag != "Ball") return;
        Log.Info($"Skull zone entered by {other.GameObject.Name}");
        Launch();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag == "Ball") Launch();
    }

    void Launch()
    {
        if (ControllerBall._ControllerBall is not { } ball) return;
        _ControllerSkullShell.Alive()?.SetTarget(ball.Transform.Position);
    }
}
