using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Hides another object (a tornado) at the start and reveals it after a random wait of 0.01 to <see cref="_Time"/> seconds.</summary>
public sealed class ControllerDelayEnableTornado : Component, ISceneDataCheck
{
    public GameObject? _goAnimation;
    public float _Time = 3f;
    float _timer;

    /// <summary>The shortest wait, seconds.</summary>
    const float ShortestWait = 0.01f;

    public string? CheckSceneData() => _goAnimation is null ? "_goAnimation must name the object to reveal" : null;

    protected override void Start()
    {
        _goAnimation?.SetActive(false);
        _timer = Runtime.Random.Range(ShortestWait, _Time);
    }

    protected override void Update()
    {
        if (_timer < 0)
        {
            _goAnimation?.SetActive(true);
            Enabled = false;
        }
        else _timer -= Runtime.Time.DeltaTime;
    }
}
