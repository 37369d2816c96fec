using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Slides its renderer's texture along, so water ripples and lava and quicksand creep.</summary>
public sealed class ScrollTexture : Component
{
    /// <summary>Texture repeats per second, along u and v.</summary>
    public Vector2 _speed = new(0f, 0.08f);

    MeshRenderer? _renderer;
    Vector2 _offset;

    protected override void Start() => _renderer = GameObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (_renderer?.Material is not { } material) return;
        _offset += _speed * Runtime.Time.DeltaTime;
        _offset = new Vector2(_offset.X % 1f, _offset.Y % 1f);
        material.SetTextureOffset("_MainTex", _offset);
    }
}
