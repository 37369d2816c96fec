using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A trigger volume on the road that opens the training panel of its situation when the ball first
/// enters it, while the training is on; it then switches its own object off, so it fires once per
/// level run (a reload brings it back).
/// </summary>
public sealed class ControllerTriggerTraining : Component
{
    public TypeTraining _TypeTraining;

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"TriggerTraining: {other.GameObject.Name}");
        if (other.GameObject.Tag != "Ball" || classProcedures.CheckTrainingButtons()) return;
        var training = ControllerTraining._ControllerTraining;
        switch (_TypeTraining)
        {
            case TypeTraining.Bridge: training?.OpenTrainingBridge(true); break;
            case TypeTraining.JumpBall: training?.OpenTrainingJumpBall(true); break;
            case TypeTraining.ChangeBall: training?.OpenTrainingChangeBallMaterial(true); break;
            default: return;
        }
        GameObject.SetActive(false);
    }

    protected override void OnCollisionEnter(Collision collision) => Log.Info($"CollisionTraining: {collision.GameObject.Name}");
}
