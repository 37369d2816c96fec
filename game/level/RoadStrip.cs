using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A stretch of road, verge, bank or bridge deck laid along a smooth line through control points
/// (<see cref="_points"/>, in the object's own space). When it wakes it builds its mesh and gives it to
/// its <see cref="MeshCollider"/>, when there is one, so the ball meets no seams along the strip, and a
/// copy with fewer cross-sections where the strip runs straight (the same surface within half a
/// centimetre) to the object's <see cref="MeshRenderer"/>.
/// </summary>
public sealed class RoadStrip : Component, ISceneFileBuilt
{
    public Vector3[] _points = [];
    public float _width = 6f;
    /// <summary>Shift of the strip to the right of the line (negative: left), for edge lines and verges.</summary>
    public float _offset;
    /// <summary>Whether the strip has its flat top; banks alone are drawn under a separate top.</summary>
    public bool _top = true;
    /// <summary>Height of the side banks below the top; 0: a flat ribbon without sides.</summary>
    public float _bankDepth;
    /// <summary>Outward run of the banks per unit of depth.</summary>
    public float _bankSpread = 0.4f;
    /// <summary>Distance between the cross-sections, world units.</summary>
    public float _step = 1f;
    /// <summary>World units per texture repeat along the strip.</summary>
    public float _textureLength = 4f;
    /// <summary>World units per texture repeat across the top; 0: one repeat across the width.</summary>
    public float _textureWidth;
    /// <summary>Where along z the strip begins and ends (a road cut by bridges and gaps); the whole line by default.</summary>
    public float _fromZ = float.NegativeInfinity;
    public float _toZ = float.PositiveInfinity;

    /// <summary>The full strip, which the ball rolls on; a strip with no collider has only <see cref="DrawnMesh"/>.</summary>
    public Mesh? Mesh { get; private set; }
    /// <summary>The strip as drawn: the same surface within <see cref="RoadStripShape.DrawnTolerance"/>, with fewer cross-sections where it runs straight.</summary>
    public Mesh? DrawnMesh { get; private set; }

    // A strip placed by a scene file is checked as the file loads, so a bad one fails the load with its
    // file, object and field named rather than at Awake.
    void ISceneFileBuilt.OnSceneFileLoad(SceneFileBuild build)
    {
        foreach (var (field, problem) in Shape().Problems()) build.Error(field, problem);
    }

    protected override void Awake()
    {
        var shape = Shape();
        var renderer = GameObject.GetComponent<MeshRenderer>();
        var collider = GameObject.GetComponent<MeshCollider>();
        if (renderer is not null) renderer.Mesh = DrawnMesh = shape.Build(GameObject.Name, drawn: true);
        // A strip only drawn (the asphalt, the lines) keeps no full copy.
        Mesh = collider is null && DrawnMesh is not null ? DrawnMesh : shape.Build(GameObject.Name);
        collider?.SetMesh(Mesh.Positions, Mesh.Indices);
    }

    RoadStripShape Shape() => new()
    {
        Points = _points,
        Width = _width,
        Offset = _offset,
        Top = _top,
        BankDepth = _bankDepth,
        BankSpread = _bankSpread,
        Step = _step,
        TextureLength = _textureLength,
        TextureWidth = _textureWidth,
        FromZ = _fromZ,
        ToZ = _toZ,
    };
}
