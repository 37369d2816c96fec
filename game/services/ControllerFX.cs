using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The effects spawner. Every effect is a child object of the spawner, placed switched off; the
/// child's name is the effect's name, and children named NAME_0, NAME_1, … form the pool NAME, so
/// several copies can play at once. Showing a single effect moves it and switches it off and on,
/// which restarts it; a pool uses its first switched-off element and drops the request when all
/// play. Three auras follow the ball while they are on. A new effect is one child in the Effects
/// template, shown with <see cref="Show"/>; the named operations and designer fields below are
/// one-line wrappers over it under the names the game's callers and scene data use.
/// </summary>
public sealed class ControllerFX : Component
{
    static ControllerFX? instance;

    public static ControllerFX? _ControllerFX { get => instance.Alive(); set => instance = value; }

    /// <summary>The template that places the spawner and its effects in a level.</summary>
    public const string TemplateName = "Effects";

    /// <summary>The effects by name: one element for a single effect, the elements in order for a pool.</summary>
    Dictionary<string, Effect> effects = new(StringComparer.Ordinal);
    HashSet<string> reported = new(StringComparer.Ordinal);
    GameObject? auraChange, auraFireShield, auraDisruptive;

    sealed record Effect(GameObject[] Elements, bool Pooled);

    /// <summary>Effects a scene set through the designer fields. A copy of the spawner gets its own, pointing at the copy's objects.</summary>
    sealed class GivenEffects : ICloneRemappable
    {
        public readonly Dictionary<string, Effect> ByName = new(StringComparer.Ordinal);

        public object CloneRemapped(Func<object?, object?> remap)
        {
            var copy = new GivenEffects();
            foreach (var (name, e) in ByName)
                copy.ByName[name] = e with { Elements = Array.ConvertAll(e.Elements, g => (GameObject)remap(g)!) };
            return copy;
        }
    }

    GivenEffects? given;
    bool found;   // the children have been looked at (from the spawner's wake on)

    // The designer fields: each reads the effect of its name, and a scene may still set one to an
    // object of its own, which then takes the place of the child of that name.
    public GameObject? _MagicAuraChangeMaterial { get => Single("MagicAuraChangeMaterial"); set => Give("MagicAuraChangeMaterial", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX3_Fire_Shield { get => Single("CFX3_Fire_Shield"); set => Give("CFX3_Fire_Shield", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX2_WWExplosion_C { get => Single("CFX2_WWExplosion_C"); set => Give("CFX2_WWExplosion_C", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX2_EnemyDeathSkull { get => Single("CFX2_EnemyDeathSkull"); set => Give("CFX2_EnemyDeathSkull", value is null ? null : [value], pooled: false); }
    public GameObject[] _CFX2_RockHit { get => Pool("CFX2_RockHit"); set => Give("CFX2_RockHit", value, pooled: true); }
    public GameObject? _CFX_Explosion_B_Smoke_Text { get => Single("CFX_Explosion_B_Smoke_Text"); set => Give("CFX_Explosion_B_Smoke_Text", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX_Hit_A_Red_RandomText { get => Single("CFX_Hit_A_Red_RandomText"); set => Give("CFX_Hit_A_Red_RandomText", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX3_Hit_SmokePuff { get => Single("CFX3_Hit_SmokePuff"); set => Give("CFX3_Hit_SmokePuff", value is null ? null : [value], pooled: false); }
    public GameObject[] _CFX4_Drill_Air_Hit { get => Pool("CFX4_Drill_Air_Hit"); set => Give("CFX4_Drill_Air_Hit", value, pooled: true); }
    public GameObject? _CFX4_Magic_Hit { get => Single("CFX4_Magic_Hit"); set => Give("CFX4_Magic_Hit", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX3_Fire_Explosion { get => Single("CFX3_Fire_Explosion"); set => Give("CFX3_Fire_Explosion", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX2_Big_Splash { get => Single("CFX2_Big_Splash"); set => Give("CFX2_Big_Splash", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX4_Bubbles_Whirl { get => Single("CFX4_Bubbles_Whirl"); set => Give("CFX4_Bubbles_Whirl", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX2_BrokenHeart { get => Single("CFX2_BrokenHeart"); set => Give("CFX2_BrokenHeart", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX2_PickupHeart { get => Single("CFX2_PickupHeart"); set => Give("CFX2_PickupHeart", value is null ? null : [value], pooled: false); }
    public GameObject[] _CFX2_BatsCloud { get => Pool("CFX2_BatsCloud"); set => Give("CFX2_BatsCloud", value, pooled: true); }
    public GameObject? _CFX2_PickupStar { get => Single("CFX2_PickupStar"); set => Give("CFX2_PickupStar", value is null ? null : [value], pooled: false); }
    public GameObject? _CFX4_Disruptive_Force { get => Single("CFX4_Disruptive_Force"); set => Give("CFX4_Disruptive_Force", value is null ? null : [value], pooled: false); }
    public GameObject[] CFX3_Skull_Explosion { get => Pool("CFX3_Skull_Explosion"); set => Give("CFX3_Skull_Explosion", value, pooled: true); }

    protected override void Awake()
    {
        _ControllerFX = this;
        FindEffects();
        // Every effect of the template sets aside its particles now, at load, not at its first showing.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.Prewarm();
    }

    public void Set_CFX2_WWExplosion_C(Vector3 _position) => Show("CFX2_WWExplosion_C", _position);
    public void Set_CFX2_EnemyDeathSkull(Vector3 _position) => Show("CFX2_EnemyDeathSkull", _position);
    public void Set_CFX2_RockHit(Vector3 _position) => Show("CFX2_RockHit", _position);
    public void Set_CFX_Explosion_B_Smoke_Text(Vector3 _position) => Show("CFX_Explosion_B_Smoke_Text", _position);
    public void Set_CFX_Hit_A_Red_RandomText(Vector3 _position) => Show("CFX_Hit_A_Red_RandomText", _position);
    public void Set_CFX3_Hit_SmokePuff(Vector3 _position) => Show("CFX3_Hit_SmokePuff", _position);
    public void Set_CFX4_Drill_Air_Hit(Vector3 _position) => Show("CFX4_Drill_Air_Hit", _position);
    public void Set_CFX4_Magic_Hit(Vector3 _position) => Show("CFX4_Magic_Hit", _position);
    public void Set_CFX3_Fire_Explosion(Vector3 _position) => Show("CFX3_Fire_Explosion", _position);
    public void Set_CFX2_Big_Splash(Vector3 _position) => Show("CFX2_Big_Splash", _position);
    public void Set_CFX4_Bubbles_Whirl(Vector3 _position) => Show("CFX4_Bubbles_Whirl", _position);
    public void Set_CFX2_BrokenHeart(Vector3 _position) => Show("CFX2_BrokenHeart", _position);
    public void Set_CFX2_PickupHeart(Vector3 _position) => Show("CFX2_PickupHeart", _position);
    public void Set_CFX2_BatsCloud(Vector3 _position) => Show("CFX2_BatsCloud", _position);
    public void Set_CFX2_PickupStar(Vector3 _position) => Show("CFX2_PickupStar", _position);
    public void Set_CFX3_Skull_Explosion(Vector3 _position) => Show("CFX3_Skull_Explosion", _position);

    /// <summary>Switches the fire shield aura on or off; switching it on while on changes nothing.</summary>
    public void Set_CFX3_Fire_Shield(bool _value) => Switch("CFX3_Fire_Shield", _value);

    /// <summary>A routine (not started) that waits <paramref name="_timer"/> seconds and then sets the fire shield.</summary>
    public IEnumerator<Wait> Delay_Set_CFX3_Fire_Shield(bool _value, float _timer)
    {
        yield return Wait.Seconds(_timer);
        Set_CFX3_Fire_Shield(_value);
    }

    public void Set_CFX4_Disruptive_Force(bool _value) => Switch("CFX4_Disruptive_Force", _value);

    /// <summary>Plays the effect of that name at a position: a single one restarts there, a pool uses a free element.</summary>
    public void Show(string effect, Vector3 position)
    {
        if (Find(effect) is not { } e) return;
        if (!e.Pooled)
        {
            Restart(e.Elements[0], position);
            return;
        }
        foreach (var element in e.Elements)
        {
            if (element.ActiveSelf) continue;
            Restart(element, position);
            return;
        }
    }

    /// <summary>Switches a lasting effect (an aura) on or off.</summary>
    public void Switch(string effect, bool on) => Find(effect)?.Elements[0].SetActive(on);

    /// <summary>True when the spawner has an effect of that name.</summary>
    public bool Has(string effect) => effects.ContainsKey(effect);

    /// <summary>The effect names the spawner found, for checks and tools.</summary>
    public IEnumerable<string> Names => effects.Keys;

    /// <summary>The object of a single effect; null when there is none of that name.</summary>
    public GameObject? Single(string effect) => effects.TryGetValue(effect, out var e) ? e.Elements[0] : null;

    /// <summary>The elements of a pool in order (one element for a single effect); empty when there is none.</summary>
    public GameObject[] Pool(string effect) => effects.TryGetValue(effect, out var e) ? e.Elements : [];

    protected override void Update()
    {
        var ball = ControllerBall._ControllerBall;
        if (ball is null) return;
        var p = ball.Transform.Position;
        Follow(auraChange, p);
        Follow(auraFireShield, p);
        Follow(auraDisruptive, p);
    }

    static void Follow(GameObject? aura, Vector3 position)
    {
        if (aura is not null && aura.ActiveSelf) aura.Transform.Position = position;
    }

    static void Restart(GameObject effect, Vector3 position)
    {
        effect.Transform.Position = position;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    Effect? Find(string effect)
    {
        if (effects.TryGetValue(effect, out var e)) return e;
        // A missing child is a broken Effects template: say so once, and the caller plays on without it.
        if (reported.Add(effect)) Log.Error($"Effects spawner on '{Name}': no effect \"{effect}\" among its children (template {TemplateName}).");
        return null;
    }

    /// <summary>An effect set through its designer field: it takes the place of the child of that name (null gives the child back).</summary>
    void Give(string name, GameObject[]? elements, bool pooled)
    {
        given ??= new GivenEffects();
        if (elements is null) given.ByName.Remove(name);
        else given.ByName[name] = new Effect(elements, pooled);
        if (found) FindEffects();
    }

    /// <summary>
    /// Groups the children by name; numbered children (NAME_0, NAME_1, …) make the pool NAME, in child
    /// order. Effects set through the designer fields take the place of the children of their names.
    /// </summary>
    void FindEffects()
    {
        effects = new Dictionary<string, Effect>(StringComparer.Ordinal);
        reported = new HashSet<string>(StringComparer.Ordinal);
        var pools = new Dictionary<string, List<GameObject>>(StringComparer.Ordinal);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (PoolNameOf(child.Name) is { } pool)
            {
                if (!pools.TryGetValue(pool, out var list)) pools[pool] = list = new List<GameObject>();
                list.Add(child);
            }
            else
            {
                effects.TryAdd(child.Name, new Effect([child], Pooled: false));
            }
        }
        foreach (var (name, list) in pools) effects.TryAdd(name, new Effect(list.ToArray(), Pooled: true));
        if (given is not null)
            foreach (var (name, e) in given.ByName) effects[name] = e;
        found = true;
        auraChange = Single("MagicAuraChangeMaterial");
        auraFireShield = Single("CFX3_Fire_Shield");
        auraDisruptive = Single("CFX4_Disruptive_Force");
    }

    /// <summary>"CFX2_RockHit_0" is an element of the pool "CFX2_RockHit"; a name without a trailing _number is no pool element.</summary>
    static string? PoolNameOf(string name)
    {
        int cut = name.LastIndexOf('_');
        if (cut <= 0 || cut == name.Length - 1) return null;
        for (int i = cut + 1; i < name.Length; i++)
            if (!char.IsAsciiDigit(name[i])) return null;
        return name[..cut];
    }
}
