using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The jump pad: a trigger that throws the ball up as the jump perk does, for free.</summary>
public sealed class ControllerBarrierJump : Component, ISceneDataCheck
{

    public string? CheckSceneData()
        => GameObject.GetComponent<Collider>() is { IsTrigger: true } ? null : "a jump pad needs a trigger collider on its object";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        Log.Info($"Jump pad '{Name}' throws {other.GameObject.Name}");
        ControllerBall._ControllerBall?.ClickJumpBall();
    }
}
