using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A trigger zone that starts its own object's animation (and sets "Play" on its state machine) half
/// a second after a ball of one of the listed materials rolls in: a rock slide for heavy balls, a
/// drawbridge for light ones. Each listed entry that matches starts its own delayed start.
/// </summary>
public sealed class ControllerStartAnimation : Component
{
    Engine.Animation? _animation;
    Engine.Animator? _animator;
    public TypeMaterials[] _typeMaterialsTriggered = [];
    float _delayStartAnimation = 0.5f;

    protected override void Start()
    {
        _animation = GetComponent<Engine.Animation>();
        _animator = GetComponent<Engine.Animator>();
        _animation?.Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"ControllerStartAnimation other={other.GameObject.Name}");
        if (other.GameObject.Tag != "Ball") return;
        if (ControllerBall._ControllerBall is not { } ball) return;
        var m = ball._TypeMaterial;
        foreach (var entry in _typeMaterialsTriggered)
            if (entry == m) StartRoutine(DelayStartAnimation());
    }

    IEnumerator<Wait> DelayStartAnimation()
    {
        yield return Wait.Seconds(_delayStartAnimation);
        _animation?.Play();
        _animator?.SetBool("Play", true);
    }
}
