using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Times the life of its own object: <see cref="_Time"/> seconds after each switch-on (a random
/// share of it the very first time) the object switches itself off with a puff where it was.
/// Lava shells use it to return to their pool.
/// </summary>
public sealed class ControllerDelayEnable : Component
{
    public float _Time = 3f;
    float _timer;

    protected override void OnEnable() => _timer = _Time;

    // Runs after the first OnEnable only, so only the first life is random.
    protected override void Start() => _timer = Runtime.Random.Range(0f, _Time);

    protected override void Update()
    {
        if (_timer < 0)
        {
            GameObject.SetActive(false);
            ControllerFX._ControllerFX?.Set_CFX4_Drill_Air_Hit(Transform.Position);
        }
        else _timer -= Runtime.Time.DeltaTime;
    }
}
