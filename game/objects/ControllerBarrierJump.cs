using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The jump pad: a trigger that throws the ball up as the jump perk does, for free.</summary>
public sealed class ControllerBarrierJump : Component, ISceneDataCheck
{
    string? linePrefix;

    public string? CheckSceneData()
        => GameObject.GetComponent<Collider>() is { IsTrigger: true } ? null : "a jump pad needs a trigger collider on its object";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        linePrefix ??= $"Jump pad '{Name}' throws ";
        Log.Info(LogLines.Of(linePrefix, other.GameObject.Name));
        ControllerBall._ControllerBall?.ClickJumpBall();
    }
}
