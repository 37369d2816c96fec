using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A turret: while it has a <see cref="target"/> its head (<see cref="LookAtObj"/>) keeps facing it and
/// it fires a <see cref="bullet"/> from <see cref="shootElement"/> every <see cref="shootDelay"/> seconds,
/// the first one <see cref="shootDelay"/> seconds after the target is set. A shot whose wait has begun
/// is fired even if the target goes meanwhile (that projectile then stays where it appears). Without
/// a target it idles. Projectiles it made and that have landed are used again, so a firing tower
/// makes no new objects once it has enough of them in the air.
/// </summary>
public sealed class Tower : Component, ISceneDataCheck
{
    public Transform? shootElement;
    public Transform? LookAtObj;
    public int dmg = 10;
    public Template? bullet;
    public GameObject? target;
    public float shootDelay;
    bool isShoot;

    /// <summary>
    /// Makes the tower's bolts at load, switched off, as many as it can have in the air (see <see cref="BoltsInFlight"/>),
    /// so that firing makes nothing new. Off: bolts are made as they are first needed.
    /// </summary>
    public bool _boltsAtLoad;

    double _shotAt;
    List<bulletTower> _made = new();

    /// <summary>True while a shot is being prepared.</summary>
    public bool IsShooting => isShoot;

    public string? CheckSceneData()
    {
        if (shootElement is null) return "shootElement must name the muzzle object";
        if (LookAtObj is null) return "LookAtObj must name the turning head";
        if (bullet is null) return "bullet must name a projectile template";
        if (bullet.Root.GetComponent<bulletTower>() is null) return $"bullet template '{bullet.Name}' has no bulletTower component";
        return null;
    }

    /// <summary>Longest a bolt's target can be from the tower without a range limit on the object, metres.</summary>
    const float DefaultReach = 24f;
    /// <summary>Most bolts made at load for one tower.</summary>
    const int MostBoltsAtLoad = 16;

    /// <summary>
    /// Bolts a tower can have in the air at once: one per interval over the longest flight, taken as twice the
    /// reach (the ball's range on the object, if it has one) at the bolt's speed, since the target may move away.
    /// </summary>
    public int BoltsInFlight
    {
        get
        {
            if (bullet?.Root.GetComponent<bulletTower>() is not { } b || b.Speed <= 0 || !(shootDelay > 0)) return MostBoltsAtLoad;
            float reach = GetComponent<TargetBallInRange>()?._range ?? DefaultReach;
            float flight = 2f * reach / b.Speed;
            return Math.Clamp((int)MathF.Ceiling(flight / shootDelay) + 1, 1, MostBoltsAtLoad);
        }
    }

    protected override void Start()
    {
        if (!_boltsAtLoad || bullet is null || shootElement is null) return;
        // All are made before any goes off, so the world has room for all of them in the air at once.
        for (int i = BoltsInFlight; i > 0; i--) Make(shootElement.Position);
        foreach (var shot in _made) shot.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The wait of a shot runs on whether or not the target is still there.
        if (isShoot && Runtime.Time.TimeSinceStart >= _shotAt) Shoot();
        if (target.Alive() is not { } t) return;
        if (LookAtObj is not null) ObjectMotion.LookAt(LookAtObj, t.Transform.Position);
        if (!isShoot)
        {
            isShoot = true;
            _shotAt = Runtime.Time.TimeSinceStart + shootDelay;
        }
    }

    void Shoot()
    {
        isShoot = false;
        if (bullet is null || shootElement is null) return;
        var position = shootElement.Position;
        var shot = FreeProjectile();
        if (shot is null)
        {
            shot = Make(position);
            if (shot is null) return;
        }
        else
        {
            shot.Transform.Position = position;
            shot.Transform.Rotation = System.Numerics.Quaternion.Identity;
            shot.GameObject.SetActive(true);
        }
        shot.Fire(target.Alive());
    }

    bulletTower? Make(System.Numerics.Vector3 position)
    {
        var go = Runtime.Instantiate(bullet!, position, System.Numerics.Quaternion.Identity);
        var shot = go.GetComponent<bulletTower>();
        if (shot is null) return null;
        shot.Owner = this;
        _made.Add(shot);
        return shot;
    }

    bulletTower? FreeProjectile()
    {
        for (int i = _made.Count - 1; i >= 0; i--)
        {
            var b = _made[i];
            if (b.IsDestroyed || b.GameObject.IsDestroyRequested) { _made.RemoveAt(i); continue; }
            if (!b.GameObject.ActiveSelf) return b;
        }
        return null;
    }

    protected override void OnCloned(Component source) => _made = new List<bulletTower>();
}
