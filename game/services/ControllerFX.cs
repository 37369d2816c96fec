using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The effects spawner. Every effect is an object placed switched off in the level; showing one
/// moves it and switches it off and on, which restarts it. Pools let several copies play at once
/// (the first switched-off element is used; a full pool drops the request). Three auras follow the
/// ball while they are on.
/// </summary>
public sealed class ControllerFX : Component
{
    static ControllerFX? instance;

    public static ControllerFX? _ControllerFX { get => instance.Alive(); set => instance = value; }

    public GameObject? _MagicAuraChangeMaterial;
    public GameObject? _CFX3_Fire_Shield;
    GameObject? _CFX2_WWExplosion_C = null;
    GameObject? _CFX2_EnemyDeathSkull = null;
    GameObject[] _CFX2_RockHit = [];
    GameObject? _CFX_Explosion_B_Smoke_Text = null;
    GameObject? _CFX_Hit_A_Red_RandomText = null;
    GameObject? _CFX3_Hit_SmokePuff = null;
    GameObject[] _CFX4_Drill_Air_Hit = [];
    GameObject? _CFX4_Magic_Hit = null;
    GameObject? _CFX3_Fire_Explosion = null;
    GameObject? _CFX2_Big_Splash = null;
    GameObject? _CFX4_Bubbles_Whirl = null;
    GameObject? _CFX2_BrokenHeart = null;
    GameObject? _CFX2_PickupHeart = null;
    GameObject[] _CFX2_BatsCloud = [];
    GameObject? _CFX2_PickupStar = null;
    GameObject? _CFX4_Disruptive_Force = null;
    GameObject[] CFX3_Skull_Explosion = [];

    protected override void Awake() => _ControllerFX = this;

    public void Set_CFX2_WWExplosion_C(Vector3 _position) => ShowSingle(_CFX2_WWExplosion_C, _position);
    public void Set_CFX2_EnemyDeathSkull(Vector3 _position) => ShowSingle(_CFX2_EnemyDeathSkull, _position);
    public void Set_CFX2_RockHit(Vector3 _position) => ShowPooled(_CFX2_RockHit, _position);
    public void Set_CFX_Explosion_B_Smoke_Text(Vector3 _position) => ShowSingle(_CFX_Explosion_B_Smoke_Text, _position);
    public void Set_CFX_Hit_A_Red_RandomText(Vector3 _position) => ShowSingle(_CFX_Hit_A_Red_RandomText, _position);
    public void Set_CFX3_Hit_SmokePuff(Vector3 _position) => ShowSingle(_CFX3_Hit_SmokePuff, _position);
    public void Set_CFX4_Drill_Air_Hit(Vector3 _position) => ShowPooled(_CFX4_Drill_Air_Hit, _position);
    public void Set_CFX4_Magic_Hit(Vector3 _position) => ShowSingle(_CFX4_Magic_Hit, _position);
    public void Set_CFX3_Fire_Explosion(Vector3 _position) => ShowSingle(_CFX3_Fire_Explosion, _position);
    public void Set_CFX2_Big_Splash(Vector3 _position) => ShowSingle(_CFX2_Big_Splash, _position);
    public void Set_CFX4_Bubbles_Whirl(Vector3 _position) => ShowSingle(_CFX4_Bubbles_Whirl, _position);
    public void Set_CFX2_BrokenHeart(Vector3 _position) => ShowSingle(_CFX2_BrokenHeart, _position);
    public void Set_CFX2_PickupHeart(Vector3 _position) => ShowSingle(_CFX2_PickupHeart, _position);
    public void Set_CFX2_BatsCloud(Vector3 _position) => ShowPooled(_CFX2_BatsCloud, _position);
    public void Set_CFX2_PickupStar(Vector3 _position) => ShowSingle(_CFX2_PickupStar, _position);
    public void Set_CFX3_Skull_Explosion(Vector3 _position) => ShowPooled(CFX3_Skull_Explosion, _position);

    /// <summary>Switches the fire shield aura on or off; switching it on while on changes nothing.</summary>
    public void Set_CFX3_Fire_Shield(bool _value) => _CFX3_Fire_Shield!.SetActive(_value);

    /// <summary>A routine (not started) that waits <paramref name="_timer"/> seconds and then sets the fire shield.</summary>
    public IEnumerator<Wait> Delay_Set_CFX3_Fire_Shield(bool _value, float _timer)
    {
        yield return Wait.Seconds(_timer);
        Set_CFX3_Fire_Shield(_value);
    }

    public void Set_CFX4_Disruptive_Force(bool _value) => _CFX4_Disruptive_Force!.SetActive(_value);

    protected override void Update()
    {
        var ball = ControllerBall._ControllerBall;
        if (ball is null) return;
        var p = ball.Transform.Position;
        Follow(_MagicAuraChangeMaterial, p);
        Follow(_CFX3_Fire_Shield, p);
        Follow(_CFX4_Disruptive_Force, p);
    }

    static void Follow(GameObject? aura, Vector3 position)
    {
        if (aura is not null && aura.ActiveSelf) aura.Transform.Position = position;
    }

    static void ShowSingle(GameObject? effect, Vector3 position)
    {
        effect!.Transform.Position = position;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    static void ShowPooled(GameObject[] pool, Vector3 position)
    {
        foreach (var effect in pool)
        {
            if (effect.ActiveSelf) continue;
            effect.Transform.Position = position;
            effect.SetActive(false);
            effect.SetActive(true);
            return;
        }
    }
}
