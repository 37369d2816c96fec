using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>A trigger zone that shows an effect where it stands each time the ball rolls in (a cloud of bats).</summary>
public sealed class TriggerFX : Component
{
    public enum TypeFX
    {
        CFX2_BatsCloud = 0,
    }

    public TypeFX _typeFX = TypeFX.CFX2_BatsCloud;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"TriggerFX entered by {other.GameObject.Name}");
        if (other.GameObject.Tag == "Ball" && _typeFX == TypeFX.CFX2_BatsCloud)
            ControllerFX._ControllerFX?.Set_CFX2_BatsCloud(Transform.Position);
    }
}
