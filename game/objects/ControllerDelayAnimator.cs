using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Holds another object's state machine with "Play" off for <see cref="_Time"/> seconds, then sets
/// "Play" on and switches itself off: a set piece that starts a while after the level does.
/// </summary>
public sealed class ControllerDelayAnimator : Component, ISceneDataCheck
{
    public GameObject? _goAnimation;
    Engine.Animator? _animator;
    public float _Time;
    float _timer;

    public string? CheckSceneData() => _goAnimation is null ? "_goAnimation must name the object whose state machine starts" : null;

    protected override void Start()
    {
        _animator = _goAnimation?.GetComponent<Engine.Animator>();
        _animator?.SetBool("Play", false);
        _timer = _Time;
    }

    protected override void Update()
    {
        if (_timer < 0)
        {
            _animator?.SetBool("Play", true);
            Enabled = false;
        }
        else _timer -= Runtime.Time.DeltaTime;
    }
}
