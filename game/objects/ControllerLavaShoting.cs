using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The level's lava launcher: a fixed pool of shells placed switched off. Each request throws the
/// first free shell up from just above the vent with a random sideways tilt and strength; when every
/// shell is in the air the request is dropped. Shells come back to the pool by switching themselves
/// off (<see cref="ControllerDelayEnable"/> on each shell).
/// </summary>
public sealed class ControllerLavaShoting : Component, ISceneDataCheck
{
    static ControllerLavaShoting? instance;

    public static ControllerLavaShoting? _ControllerLavaShoting { get => instance.Alive(); set => instance = value; }

    public GameObject[] _shellsLava = [];

    RigidBody?[] _bodies = [];

    public string? CheckSceneData()
    {
        if (_shellsLava.Length == 0) return "_shellsLava must list the shells of the pool";
        foreach (var s in _shellsLava)
            if (s?.GetComponent<RigidBody>() is null) return $"shell '{s?.Name}' of _shellsLava has no RigidBody";
        return null;
    }

    protected override void OnEnable()
    {
        _ControllerLavaShoting = this;
        if (_bodies.Length != _shellsLava.Length)
        {
            _bodies = new RigidBody?[_shellsLava.Length];
            for (int i = 0; i < _bodies.Length; i++) _bodies[i] = _shellsLava[i]?.GetComponent<RigidBody>();
            // Each shell's body, shapes and trail are made now, at load, not at its first throw.
            GameObject.Prewarm(_shellsLava);
        }
    }

    /// <summary>Throws one free shell from just above <paramref name="_position"/>; nothing when all are in the air.</summary>
    public void SetShellsLava(Vector3 _position)
    {
        for (int i = 0; i < _shellsLava.Length; i++)
        {
            var shell = _shellsLava[i];
            if (shell is null || shell.IsDestroyed || shell.ActiveSelf) continue;
            shell.Transform.Position = new Vector3(_position.X, _position.Y + 0.5f, _position.Z);
            shell.SetActive(true);
            float u = Runtime.Random.Range(-0.99f, 0.99f);
            float w = Runtime.Random.Range(-0.99f, 0.99f);
            float s = Runtime.Random.Range(5f, 15f);
            if (_bodies[i] is { } body)
            {
                // A shell keeps no speed from its last flight: each throw starts from rest.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.AddForce(new Vector3(u, 1, w) * s, ForceMode.Impulse);
            }
            return;
        }
    }
}
