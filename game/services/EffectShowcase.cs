using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Plays every effect object below it again and again, so a gallery or a menu backdrop always shows
/// them: each child that carries a <see cref="ParticleEffect"/> is switched off and on every
/// <see cref="_period"/> seconds (looping effects just keep running). Not used in levels, where
/// effects are shown on request by the effects spawner.
/// </summary>
public sealed class EffectShowcase : Component
{
    /// <summary>Seconds between restarts; long enough for the longest effect to play out.</summary>
    public float _period = 2.6f;

    float _timer;

    protected override void Start() => RestartAll();

    protected override void Update()
    {
        _timer -= Runtime.Time.DeltaTime;
        if (_timer < 0) RestartAll();
    }

    void RestartAll()
    {
        _timer = _period;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var go = Transform.GetChild(i).GameObject;
            var effect = go.GetComponent<ParticleEffect>();
            if (effect is null || (effect.Preset?.Looping == true && go.ActiveSelf)) continue;
            go.SetActive(false);
            go.SetActive(true);
        }
    }
}
