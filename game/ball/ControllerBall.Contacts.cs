using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// How the ball meets the level: solid contacts (barriers by their material and kill list, saws,
/// the finish, the road) and trigger volumes (the same tags, tornadoes and spider webs).
/// </summary>
public sealed partial class ControllerBall
{
    /// <summary>Upward impulse of a tornado, per entry of its list.</summary>
    static readonly Vector3 TornadoLift = new(0, 2, 0);
    /// <summary>How long a tornado carries a paper ball before it dies, seconds.</summary>
    const float TornadoSeconds = 1f;
    /// <summary>Burning times after touching fire or lava that lists the ball: light balls go fast.</summary>
    const float QuickBurnSeconds = 1f, SlowBurnSeconds = 2f;
    /// <summary>How long the fire shield glows after a fire or lava barrier, seconds.</summary>
    const float FireShieldSeconds = 3f;
    /// <summary>Speed above which a paper ball hitting something hard is reported as damaged.</summary>
    const float PaperDamageSpeed = 30f;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        Log.Info($"Ball collision enter: {other.Name}");
        if (other.Tag == "Barrier" && other.GetComponent<ControllerBarrier>() is { } barrier) HitBarrier(barrier, collision);
        if (other.Tag == "Exterminator")
        {
            Log.Info("Collision enter Exterminator");
            DestroyBall(true);
        }
        if (other.Tag == "FinishLevel")
        {
            Log.Info("FinishLevel");
            GlobalSourses._GlobalSourses?.NextGame();
            Enabled = false;
            var follow = _camera?.GameObject.GetComponent<ControllerCamera>();
            if (follow is not null) follow.Enabled = false;
            PlayFinishSounds();
        }
        if (other.Tag == "Road")
        {
            _roadTouchStep = Runtime.Time.StepCount;
            OnRoad();
            Log.Info("Road! _road=True");
            // No knock for a touch in the step that paused the level (a trigger opening a panel).
            if (_ControllerGame.Alive()?.GetPause() != true) AudioManager._AudioManager?.onPlaySoundHitBall();
        }
    }

    /// <summary>The ball touched the road in this or the last physics step (it rolls on it, rather than flies or floats).</summary>
    public bool TouchingRoad => _road && Runtime.Time.StepCount - _roadTouchStep <= 1;

    long _roadTouchStep = long.MinValue / 2;

    protected override void OnCollisionStay(Collision collision)
    {
        var other = collision.GameObject;
        if (other.Tag == "Road") _roadTouchStep = Runtime.Time.StepCount;
        if (other.Tag == "Barrier") Log.Info($"Ball touching barrier: {other.Name}");
    }

    void HitBarrier(ControllerBarrier barrier, Collision collision)
    {
        var fx = ControllerFX._ControllerFX!;
        var b = barrier._TypeMaterial;
        var kills = barrier._DestroyTypeMaterial;
        bool hasPoint = collision.ContactCount > 0;
        var point = hasPoint ? collision.GetContact(0).Point : Vector3.Zero;

        if (b is TypeMaterials.Fire or TypeMaterials.Lava)
        {
            fx.Set_CFX3_Fire_Explosion(Transform.Position);
            fx.Set_CFX3_Fire_Shield(true);
            StartRoutine(fx.Delay_Set_CFX3_Fire_Shield(false, FireShieldSeconds));
            for (int i = 0; i < kills.Count; i++)
            {
                if (kills[i] != _TypeMaterial) continue;
                StartRoutine(DelayDestroyBall(BurnSeconds(_TypeMaterial)));
                // Heard once, as the ball catches fire: a second lava tile touched while it burns adds no hiss.
                if (!_burning) AudioManager._AudioManager?.onPlaySoundSizzle();
                _burning = true;
            }
        }
        else if (b == TypeMaterials.Quicksand)
        {
            Log.Info(_Quicksand ? "Quicksand! _Quicksand=True" : "Quicksand! _Quicksand=False");
            for (int i = 0; i < kills.Count; i++)
            {
                if (kills[i] != _TypeMaterial) continue;
                _tornado = false;
                _Quicksand = true;
                _road = false;
                _water = false;
                _timerQuicksand = _TimeQuicksand;
            }
        }
        else
        {
            for (int i = 0; i < kills.Count; i++)
            {
                if (kills[i] != _TypeMaterial) continue;
                Log.Info($"Killed by barrier: {barrier.Name}");
                fx.Set_CFX3_Fire_Shield(false);
                if (b == TypeMaterials.Water)
                {
                    // The ball sinks: no burst.
                    DestroyBall(false);
                    if (hasPoint)
                    {
                        fx.Set_CFX2_Big_Splash(point);
                        fx.Set_CFX4_Bubbles_Whirl(Transform.Position);
                    }
                }
                else
                {
                    DestroyBall(true);
                    ShowDeathBurst(fx);
                }
            }
        }

        if (_TypeMaterial == TypeMaterials.Paper && b is TypeMaterials.Stone or TypeMaterials.Iron or TypeMaterials.Ice
            && (_Rigidbody?.Velocity.Length() ?? 0f) > PaperDamageSpeed)
            Log.Info("Paper damage!");
        var audio = AudioManager._AudioManager;
        if (hasPoint)
        {
            fx.Set_CFX3_Hit_SmokePuff(point);
            audio?.onPlaySoundHitBall();
        }
        if (b == TypeMaterials.Water)
        {
            _water = true;
            _road = false;
            _Quicksand = false;
            _tornado = false;
            if (hasPoint)
            {
                fx.Set_CFX2_Big_Splash(point);
                audio?.onPlaySoundWater();
            }
        }
    }

    /// <summary>Light balls burn up in a second; the heavy ones (and fire, water, soap) last two.</summary>
    static float BurnSeconds(TypeMaterials m) => m is TypeMaterials.Rubber or TypeMaterials.Paper or TypeMaterials.Wood or TypeMaterials.Ice
        ? QuickBurnSeconds
        : SlowBurnSeconds;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        Log.Info($"Ball trigger enter: {go.Name}");
        if (go.Tag == "Exterminator")
        {
            Log.Info("Exterminator");
            DestroyBall(true);
            ShowDeathBurst(ControllerFX._ControllerFX!);
        }
        if (go.Tag == "FinishLevel")
        {
            Log.Info("FinishLevel");
            ControllerCamera._ControllerCamera?.SetCameraMove(false);
            GlobalSourses._GlobalSourses?.NextGame();
            PlayFinishSounds();
        }
        if (go.Tag == "Road")
        {
            OnRoad();
            Log.Info("Road!");
        }
        if (go.Tag != "Barrier" || go.GetComponent<ControllerBarrier>() is not { } barrier) return;

        var b = barrier._TypeMaterial;
        var kills = barrier._DestroyTypeMaterial;
        for (int i = 0; i < kills.Count; i++)
        {
            if (kills[i] == _TypeMaterial)
            {
                Log.Info($"Caught by barrier: {barrier.Name}");
                if (_TypeMaterial == TypeMaterials.Paper && b == TypeMaterials.Tornado)
                {
                    // The whirl that catches the ball is heard sweeping it up (once, however often the list names it).
                    if (!_tornado) AudioManager._AudioManager?.onPlaySoundRotation();
                    _Quicksand = false;
                    _tornado = true;
                    _road = false;
                    _timerQuicksand = TornadoSeconds;
                    _Rigidbody?.AddForce(TornadoLift, ForceMode.Impulse);
                }
                else
                {
                    var fx = ControllerFX._ControllerFX!;
                    fx.Set_CFX3_Fire_Shield(false);
                    DestroyBall(true);
                    ShowDeathBurst(fx);
                }
            }
            // A tornado throws every ball it has not caught up a little, once per entry of its list.
            if (b == TypeMaterials.Tornado && !_tornado) _Rigidbody?.AddForce(TornadoLift, ForceMode.Impulse);
        }
        if (b == TypeMaterials.spiderweb)
        {
            _spiderweb = true;
            Log.Info("Попали в паутину");
            if (_Rigidbody is not null) _Rigidbody.Velocity = Vector3.Zero;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != "Barrier" || go.GetComponent<ControllerBarrier>() is not { _TypeMaterial: TypeMaterials.spiderweb } web) return;
        Log.Info($"In the web: {web.Name}");
        _spiderweb = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag == "Barrier" && go.GetComponent<ControllerBarrier>() is { _TypeMaterial: TypeMaterials.spiderweb }) _spiderweb = false;
    }

    void OnRoad()
    {
        _road = true;
        _water = false;
        _Quicksand = false;
        _tornado = false;
    }

    void ShowDeathBurst(ControllerFX fx)
    {
        var p = Transform.Position;
        fx.Set_CFX2_EnemyDeathSkull(p);
        fx.Set_CFX4_Magic_Hit(p);
        fx.Set_CFX3_Fire_Explosion(p);
    }

    static void PlayFinishSounds()
    {
        if (AudioManager._AudioManager is not { } audio) return;
        audio.onPlaySoundPlayBall();
        audio.onStopMusic();
    }

    /// <summary>Fire or lava that lists the ball has set it burning: it dies in a moment.</summary>
    bool _burning;

    /// <summary>Terrain flags, for tests and the help pages.</summary>
    public bool OnRoadNow => _road;
    public bool InQuicksand => _Quicksand;
    public bool InTornado => _tornado;
    public bool InSpiderweb => _spiderweb;
}
