using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The player's ball. Each frame it reads the pointer and turns a drag into forces and torques, adds
/// the constant forward push once the player has pressed, runs the terrain countdowns, kills itself
/// outside the height limits, and stands still, velocity kept, while the level is paused.
/// </summary>
public sealed partial class ControllerBall : Component
{
    static ControllerBall? instance;

    /// <summary>The level's ball; set when the ball is created.</summary>
    public static ControllerBall? _ControllerBall { get => instance.Alive(); set => instance = value; }

    public TypeMaterials _TypeMaterial = TypeMaterials.Rubber;
    RigidBody? _Rigidbody;
    Collider? _collider;
    public bool _bUseTorque = true;
    Camera? _camera;
    ControllerCamera? _ControllerCamera;
    float _force = 30f;
    bool _go;
    // The terrain flags are set and cleared by the ball's contacts with the level.
    bool _road;
    float _TimeRoad = 0.25f;
    float _timerRoad = 0.25f;
    bool _water;
    float _TimeWater = 0.25f;
    float _timerWater = 0.25f;
    bool _Quicksand;
    float _TimeQuicksand = 2f;
    float _timerQuicksand = 2f;
    bool _tornado;
    bool _spiderweb;
    TypeMaterials _TypeMaterialDelay = TypeMaterials.Rubber;
    float _TimeImmortal = 10f;
    Vector3 _startPosition;
    bool _hasOrigin;          // _startPosition belongs to the press being held
    Vector3 _lastDrag;        // the drag of the last steered frame
    Vector2 _screenSize;      // the window size the origin was measured in
    Vector3 _oldPosition;
    ControllerGame? _ControllerGame;

    /// <summary>Steering weights: sideways drag counts more than forward drag; fingers steer softer than the mouse.</summary>
    const float SidewaysDragWeight = 1.7f, TouchFactor = 0.4f, MouseFactor = 0.7f, SpiderwebDivisor = 20f;
    /// <summary>Forward push, units per second squared, once the player has pressed.</summary>
    const float ForwardPush = 2f;
    /// <summary>Squared speed above which rolling on a road raises dust.</summary>
    const float DustSpeedSquared = 2f;

    public float GetForce() => _force;
    public bool GetWater() => _water;
    /// <summary>Puts the ball in or out of water as a contact with the water would; for tests.</summary>
    internal void SetWater(bool water) => _water = water;
    public void PushesBall() => Log.Info("PushesBall");

    /// <summary>True once the player has pressed and the forward push runs.</summary>
    public bool IsRolling => _go;
    public RigidBody? Body => _Rigidbody;
    /// <summary>A press of the pointer is being held and steers from <see cref="PressStart"/>.</summary>
    public bool IsDragging => _hasOrigin && Runtime.Pointer.Held;
    /// <summary>Where the press being held started, the point a drag steers from; zero before the first press.</summary>
    public Vector3 PressStart => _startPosition;
    /// <summary>The ball's collider, switched off while quicksand or a tornado holds the ball.</summary>
    public Collider? Collider => _collider;

    protected override void Awake()
    {
        _ControllerBall = this;
        _camera = Camera.FindMain(Runtime);
        if (_camera is not null) _ControllerCamera = _camera.GameObject.GetComponent<ControllerCamera>();
    }

    protected override void Start()
    {
        _go = false;
        _ControllerGame = ControllerGame._ControllerGame;
        _Rigidbody = GameObject.GetComponent<RigidBody>();
        _collider = GameObject.GetComponent<Collider>();
        // A level paused before the ball's first unpaused frame pins it where it was made.
        _oldPosition = Transform.Position;
        PaintLooksAhead();
        ChangeBallMaterial(_TypeMaterial);
        if (GameObject.GetComponent<BallRollSound>() is null) GameObject.AddComponent<BallRollSound>();
    }

    protected override void OnDestroy() => GlobalSourses._GlobalSourses?.GameOver();

    protected override void Update()
    {
        _ControllerGame ??= ControllerGame._ControllerGame;
        var game = _ControllerGame.Alive();
        var pointer = Runtime.Pointer;
        // A drag belongs to the press it began with; once the button is up the origin is spent.
        if (!pointer.Held && !pointer.Pressed) _hasOrigin = false;
        var keyDrag = VirtualDrag();
        bool startKey = StartKeyPressed();
        bool overWidget = pointer.IsOverWidget();
        NoteInputDevice(keyDrag, startKey, pointer, overWidget);
        if (game is null) return;
        if (!game.GetPause())
        {
            // The widget gate is about the pointer: a player on keys or a pad plays on while it rests on a button.
            if (!overWidget || _keysDrive)
            {
                if (!overWidget) ReadPointer(pointer, steer: keyDrag == Vector3.Zero);
                ReadKeys(keyDrag, startKey);
                TerrainStep();
                CheckHeight();
                if (_go) _Rigidbody!.AddForce(new Vector3(0, 0, ForwardPush) * Runtime.Time.DeltaTime, ForceMode.VelocityChange);
            }
            // Kept in every running frame (the pointer on a HUD button included), so a pause holds the ball where it is.
            _oldPosition = Transform.Position;
        }
        // A pause also holds the physics, so the ball stands still by itself; it is put back only
        // when something else moved it (a pose written while paused would also cost its smoothing).
        else if (Transform.Position != _oldPosition) Transform.Position = _oldPosition;
    }

    /// <summary>The forward push runs from now on; the press that starts it is heard once per ball.</summary>
    void StartRolling()
    {
        if (_go) return;
        _go = true;
        AudioManager._AudioManager?.onPlaySoundButtonsClickStart();
    }

    void ReadPointer(PointerInput pointer, bool steer = true)
    {
        KeepOriginAcrossResize(pointer);
        // A press that began before this ball existed (held through a restart) starts from where the
        // ball first sees it, not from a stale origin; one that began on a widget stays the widget's.
        bool heldWithoutOrigin = pointer.Held && !_hasOrigin && !Runtime.Ui.IsPressHeldByWidgets;
        if (pointer.Pressed || heldWithoutOrigin)
        {
            _startPosition = pointer.Position;
            _lastDrag = Vector3.Zero;
            _hasOrigin = pointer.Held;
            StartRolling();
            _ControllerCamera?.SetCameraMove(true);
        }
        else if (steer && pointer.Held && _hasOrigin && pointer.TouchCount <= 1 && !_Quicksand && !_tornado)
        {
            var d = pointer.Position - _startPosition;
            _lastDrag = d;
            Steer(d, pointer.TouchCount == 1 ? TouchFactor : MouseFactor);
            _ControllerCamera?.SetCameraMove(true);
        }
    }

    /// <summary>
    /// Pointer positions are measured from the window's bottom edge, so resizing the window moves a
    /// resting pointer; the origin moves with it and the drag stays what the player holds.
    /// </summary>
    void KeepOriginAcrossResize(PointerInput pointer)
    {
        var screen = Runtime.Ui.ScreenSize;
        if (screen == _screenSize) return;
        bool first = _screenSize == Vector2.Zero;
        _screenSize = screen;
        if (!first && _hasOrigin) _startPosition = pointer.Position - _lastDrag;
    }

    /// <summary>Forces and torques for a drag <paramref name="d"/> (pixels from the press point) at factor <paramref name="k"/>.</summary>
    void Steer(Vector3 d, float k)
    {
        var dir = new Vector3(d.X * SidewaysDragWeight, 0, d.Y);
        if (_spiderweb) k /= SpiderwebDivisor;
        if (_bUseTorque)
        {
            var axis = new Vector3(dir.Z, 0, -dir.X);
            _Rigidbody!.AddForce(MathUtil.SafeNormalize(axis) * _force * 0.5f * k, ForceMode.Acceleration);
            _Rigidbody.AddTorque(axis * _force * 2f, ForceMode.Force);
        }
        else
        {
            _Rigidbody!.AddForce(MathUtil.SafeNormalize(dir) * _force * k, ForceMode.VelocityChange);
        }
    }

    void TerrainStep()
    {
        float dt = Runtime.Time.DeltaTime;
        var fx = ControllerFX._ControllerFX;
        if (_Quicksand)
        {
            if (_timerQuicksand < 0) DestroyBall(true);
            else { _timerQuicksand -= dt; SetColliderOn(false); }
        }
        else if (_tornado)
        {
            if (_timerQuicksand < 0)
            {
                DestroyBall(true);
                fx!.Set_CFX2_EnemyDeathSkull(Transform.Position);
                fx.Set_CFX4_Magic_Hit(Transform.Position);
            }
            else { _timerQuicksand -= dt; SetColliderOn(false); }
        }
        else if (_water)
        {
            if (_timerWater < 0)
            {
                _timerWater = _TimeWater;
                fx!.Set_CFX2_Big_Splash(Transform.Position);
            }
            else _timerWater -= dt;
        }
        else if (_road)
        {
            if (_timerRoad < 0)
            {
                _timerRoad = _TimeRoad;
                if (_Rigidbody!.Velocity.LengthSquared() > DustSpeedSquared)
                    fx!.Set_CFX3_Hit_SmokePuff(Transform.Position - new Vector3(0, 0.4f, 0));
            }
            else _timerRoad -= dt;
        }
    }

    void CheckHeight()
    {
        float y = Transform.Position.Y;
        if (y < GameLevels.FloorHeight || y > GameLevels.CeilingOf(Runtime.ActiveScene.Name)) DestroyBall(true);
    }

    void SetColliderOn(bool on)
    {
        if (_collider is not null) _collider.Enabled = on;
    }
}
