using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The title screen's living backdrop: a ball rolls round the road loop of a small island,
/// changing what it is made of every few seconds, while the camera sways slowly to and fro above
/// it. The camera keeps to one side of the island: a full circle would bring the windmill and the
/// barn between it and the menu's middle, large behind the buttons. Purely decorative: no physics,
/// no rules.
/// </summary>
public sealed class MenuBackdrop : Component
{
    public Transform? _ball;
    public MeshRenderer? _ballLook;
    public Transform? _camera;
    /// <summary>The looks the ball cycles through, by material name (made in the background; a look not ready yet is skipped).</summary>
    public string[] _looks = [];
    public float _radius = 14f;
    public float _ballRadius = 0.5f;
    /// <summary>Metres per second along the loop.</summary>
    public float _speed = 4.5f;
    public float _lookSeconds = 3.5f;
    public float _cameraRadius = 26f;
    public float _cameraHeight = 11f;
    /// <summary>The middle of the camera's sway, degrees round the island (0 along +x, 90 along +z).</summary>
    public float _cameraAngle = 70f;
    /// <summary>How far the camera swings to each side of <see cref="_cameraAngle"/>, degrees.</summary>
    public float _cameraSway = 20f;
    /// <summary>Seconds of one swing there and back.</summary>
    public float _cameraSwaySeconds = 40f;
    public Vector3 _lookAt = new(0, 1.5f, 0);

    float distance;
    float time;
    float lookTimer;
    int look;

    protected override void Start()
    {
        foreach (var name in _looks) ContentWarmup.Material(Runtime.Content, name);
        Place(0);
    }

    protected override void Update() => Place(Runtime.Time.DeltaTime);

    void Place(float dt)
    {
        distance += _speed * dt;
        time += dt;
        if (_ball is not null && _radius > 0)
        {
            float a = distance / _radius;
            var at = new Vector3(MathF.Cos(a) * _radius, _ballRadius, MathF.Sin(a) * _radius);
            _ball.Position = at;
            // Rolling: the ball turns about the loop's radial axis by the distance over its radius.
            var heading = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, heading));
            _ball.Rotation = Quaternion.CreateFromAxisAngle(axis, distance / MathF.Max(0.05f, _ballRadius));
        }
        if (_camera is not null)
        {
            float sway = _cameraSwaySeconds > 0 ? _cameraSway * MathF.Sin(time * 2f * MathF.PI / _cameraSwaySeconds) : 0f;
            float c = (_cameraAngle + sway) * MathF.PI / 180f;
            var eye = new Vector3(MathF.Cos(c) * _cameraRadius, _cameraHeight, MathF.Sin(c) * _cameraRadius);
            _camera.Position = eye;
            _camera.LookAt(_lookAt);
        }
        lookTimer -= dt;
        if (lookTimer < 0 && _looks.Length > 0 && _ballLook is not null)
        {
            lookTimer = _lookSeconds;
            for (int tries = 0; tries < _looks.Length; tries++)
                if (ContentWarmup.IfReady(Runtime.Content, _looks[look++ % _looks.Length]) is { } m)
                {
                    _ballLook.SharedMaterial = m;
                    break;
                }
        }
    }
}
