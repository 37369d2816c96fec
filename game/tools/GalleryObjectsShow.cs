using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Puts the gallery's level objects to work, with no ball in the scene: every round of
/// <see cref="_period"/> seconds the vents throw shells, a fresh copy of the skull rises and flies at a
/// point before it, bats fly up over the bats zone, the rock slide lets its boulders go and the movers
/// slide in again from where they started. The tower aims and fires at a marker circling in front of
/// it all the time. C turns the camera between the shelves and the objects (it starts on the objects
/// when <see cref="_startOnObjects"/> is set).
/// </summary>
public sealed class GalleryObjectsShow : Component
{
    public float _period = 4f;
    public Transform? _objectsView;
    public bool _startOnObjects;

    float _timer;
    int _round;
    ShootLava[] _vents = [];
    GameObject? _skullSpare;
    ControllerSkullShell? _skull;
    Transform? _skullParent;
    GameObject? _marker;
    Vector3 _markerCentre;
    readonly List<(MoveToWayPoints Mover, Vector3 Start, Quaternion Turn)> _movers = new();
    readonly List<TriggerFX> _bats = new();
    readonly List<Animation> _slides = new();
    Transform? _camera;
    Vector3 _shelvesPosition;
    Quaternion _shelvesRotation;
    bool _onObjects;

    protected override void Start()
    {
        var vents = new List<ShootLava>();
        GameObject.GetComponentsInChildren(vents);
        _vents = vents.ToArray();
        GameObject.GetComponentsInChildren(_bats);

        var skulls = new List<ControllerSkullShell>();
        GameObject.GetComponentsInChildren(skulls);
        if (skulls.Count > 0)
        {
            // A spare copy, kept switched off, for a new skull each round (a skull flies once).
            _skull = skulls[0];
            _skullParent = _skull.Transform.Parent;
            _skullSpare = Runtime.Instantiate(_skull.GameObject, _skull.Transform.Position, _skull.Transform.Rotation, _skullParent);
            _skullSpare.SetActive(false);
        }

        var towers = new List<Tower>();
        GameObject.GetComponentsInChildren(towers);
        if (towers.Count > 0) AimAtMarker(towers[0]);

        var movers = new List<MoveToWayPoints>();
        GameObject.GetComponentsInChildren(movers);
        foreach (var m in movers) _movers.Add((m, m.Transform.Position, m.Transform.Rotation));
        var animations = new List<Animation>();
        GameObject.GetComponentsInChildren(animations);
        foreach (var a in animations) if (a.GetComponent<ControllerStartAnimation>() is not null) _slides.Add(a);

        if (Runtime.FindWithTag(Engine.Camera.MainCameraTag) is { } cam)
        {
            _camera = cam.Transform;
            _shelvesPosition = _camera.Position;
            _shelvesRotation = _camera.Rotation;
            if (_startOnObjects) ToggleView();
        }
        _timer = 0.5f;
    }

    void AimAtMarker(Tower tower)
    {
        if (tower.GetComponent<TargetBallInRange>() is { } range) range.Enabled = false;
        _markerCentre = tower.Transform.Position + Vector3.Transform(new Vector3(0, 1, 9), tower.Transform.Rotation);
        _marker = Runtime.ActiveScene.CreateObject("TowerMarker", Transform);
        _marker.Transform.Position = _markerCentre;
        _marker.AddComponent<RigidBody>().IsKinematic = true;
        _marker.AddComponent<SphereCollider>().Radius = 0.4f;
        tower.target = _marker;
    }

    protected override void Update()
    {
        if (Runtime.Keyboard.WasPressedUnused(Key.C)) ToggleView();
        if (_marker is not null)
        {
            float t = (float)Runtime.Time.TimeSinceStart;
            _marker.Transform.Position = _markerCentre + new Vector3(MathF.Cos(t * 0.8f) * 3f, 0, MathF.Sin(t * 0.8f) * 3f);
        }
        _timer -= Runtime.Time.DeltaTime;
        if (_timer > 0) return;
        _timer = _period;
        Round(_round++);
    }

    void Round(int round)
    {
        var launcher = ControllerLavaShoting._ControllerLavaShoting;
        foreach (var vent in _vents) launcher?.SetShellsLava(vent.Transform.Position);
        foreach (var bats in _bats) ControllerFX._ControllerFX?.Set_CFX2_BatsCloud(bats.Transform.Position);
        LaunchSkull();
        // Every other round the boulders fall, and the movers start again from where they stood.
        if (round % 2 == 0)
        {
            foreach (var slide in _slides) slide.Play();
            foreach (var (mover, start, turn) in _movers)
            {
                mover.Transform.Position = start;
                mover.Transform.Rotation = turn;
                mover.Rewind();
                mover.Enabled = true;
            }
        }
    }

    void LaunchSkull()
    {
        if (_skullSpare is null) return;
        if (_skull.Alive() is null)
        {
            var copy = Runtime.Instantiate(_skullSpare, _skullSpare.Transform.Position, _skullSpare.Transform.Rotation, _skullParent);
            copy.SetActive(true);
            _skull = copy.GetComponent<ControllerSkullShell>();
        }
        if (_skull is { IsRising: false, IsFlying: false } idle)
            idle.SetTarget(idle.Transform.Position + Vector3.Transform(new Vector3(0, -1.5f, 9), idle.Transform.Rotation));
    }

    void ToggleView()
    {
        if (_camera is null || _objectsView is null) return;
        _onObjects = !_onObjects;
        _camera.Position = _onObjects ? _objectsView.Position : _shelvesPosition;
        _camera.Rotation = _onObjects ? _objectsView.Rotation : _shelvesRotation;
    }
}
