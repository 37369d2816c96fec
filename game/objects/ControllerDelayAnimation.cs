using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Starts the animation of another object after a random wait of up to three seconds, so a row of
/// windmills or flags does not move in step; then switches itself off.
/// </summary>
public sealed class ControllerDelayAnimation : Component, ISceneDataCheck
{
    public GameObject? _goAnimation;
    Engine.Animation? _animation;
    float _Time = 3f;
    float _timer;

    public string? CheckSceneData() => _goAnimation?.GetComponent<Engine.Animation>() is null
        ? "_goAnimation must name an object with an Animation" : null;

    protected override void Start()
    {
        _animation = _goAnimation?.GetComponent<Engine.Animation>();
        _animation?.Stop();
        _timer = Runtime.Random.Range(0f, _Time);
    }

    protected override void Update()
    {
        if (_timer < 0)
        {
            _animation?.Play();
            Enabled = false;
        }
        else _timer -= Runtime.Time.DeltaTime;
    }
}
