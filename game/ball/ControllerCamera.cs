using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The level's follow camera: it scrolls forward along +z at a base speed once the ball has been
/// pressed, runs faster while the ball is far ahead, copies the ball's changes of height, and never
/// moves sideways. It moves in the physics step.
/// </summary>
public sealed class ControllerCamera : Component
{
    static ControllerCamera? instance;

    public static ControllerCamera? _ControllerCamera { get => instance.Alive(); set => instance = value; }

    float _speed = 1.5f;
    bool _cameraMove;
    ControllerBall? _ControllerBall;
    float _currentY;
    float _oldY;
    float _tmpSpeed;
    float _heightCamera = 18f;

    /// <summary>Gaps (ball ahead of the camera, units) above which the camera speeds up, and the speed factors.</summary>
    const float FarGap = 10f, NearGap = 5f, FarFactor = 15f, NearFactor = 10f;

    public bool CameraMove => _cameraMove;
    public float CurrentSpeed => _tmpSpeed;

    protected override void Awake()
    {
        _ControllerCamera = this;
        _currentY = Transform.Position.Y;
        // It moves in physics steps; drawn between them so the view glides with the ball.
        Runtime.Smoothing.Track(Transform);
    }

    protected override void Start()
    {
        _ControllerBall = ControllerBall._ControllerBall;
        if (_ControllerBall is not null) _oldY = _ControllerBall.Transform.Position.Y;
        _tmpSpeed = _speed;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _heightCamera, p.Z);
    }

    public void SetCameraMove(bool _value) => _cameraMove = _value;

    protected override void FixedUpdate()
    {
        if (ControllerGame._ControllerGame!.GetPause()) return;
        var ball = _ControllerBall.Alive();
        if (ball is null)
        {
            _ControllerBall = ControllerBall._ControllerBall;
            return;
        }
        float step = Runtime.Time.FixedDeltaTime;
        var ballPos = ball.Transform.Position;
        if (_cameraMove)
        {
            float gap = ballPos.Z - Transform.Position.Z;
            if (gap > FarGap)
            {
                float target = _speed * FarFactor;
                _tmpSpeed = MathUtil.Lerp(_speed, target, target * step);
            }
            else if (gap > NearGap)
            {
                float target = _speed * NearFactor;
                _tmpSpeed = MathUtil.Lerp(_speed, target, target * step);
            }
            else
            {
                _tmpSpeed = _speed;
            }
            Transform.Translate(new Vector3(0, 0, _tmpSpeed * step));
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _currentY + (ballPos.Y - _oldY), p.Z);
    }
}
