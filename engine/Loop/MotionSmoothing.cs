using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Draw poses for objects that move in physics steps (rigid bodies, and whatever code moves in its
/// FixedUpdate, such as a follow camera). The physics steps at 50 Hz while the window draws at 60 Hz
/// or more, so the real pose moves in uneven jumps: one step in most frames, none in some. Drawing
/// each tracked object between its poses before and after the last step, by the part of a step the
/// clock has run past it, makes the drawn motion even at one step's delay. Game code keeps reading
/// the real pose; only drawing asks here. A pose written by code after the last step (a teleport,
/// a pinned body) is drawn as it is. Main thread; allocates only when an object is first tracked.
/// </summary>
public sealed class MotionSmoothing
{
    internal sealed class Entry
    {
        public Transform Transform;
        public Vector3 FromPosition, ToPosition;
        public Quaternion FromRotation = Quaternion.Identity, ToRotation = Quaternion.Identity;
        public int VersionAfterStep = -1;
        public bool Stepped;
        /// <summary>This frame: the real pose's inverse times the drawn pose (see <see cref="Prepare"/>).</summary>
        public Matrix4x4 Correction = Matrix4x4.Identity;
        public bool Corrected;

        public Entry(Transform transform) => Transform = transform;

        /// <summary>An entry used again for another tracking: as a new one.</summary>
        public void Reset(Transform transform)
        {
            Transform = transform;
            FromPosition = ToPosition = Vector3.Zero;
            FromRotation = ToRotation = Quaternion.Identity;
            VersionAfterStep = -1;
            Stepped = false;
            Correction = Matrix4x4.Identity;
            Corrected = false;
        }
    }

    readonly FrameTime time;
    readonly List<Entry> entries = new();
    // Untracked objects keep their entry for their next Track (a pooled object switched on again allocates
    // nothing); the list keeps room for them all, since a pool may bring them back at once.
    int kept;
    long preparedFrame = -1;
    double preparedAccumulator = double.NaN;
    int corrected;
    bool enabled = true;

    internal MotionSmoothing(FrameTime time) => this.time = time;

    /// <summary>Off: everything is drawn at its real pose (for comparison, and for tools).</summary>
    public bool Enabled
    {
        get => enabled;
        set { enabled = value; preparedFrame = -1; }
    }

    /// <summary>Objects tracked now.</summary>
    public int Count => entries.Count;

    /// <summary>How far the clock has run past the last physics step, in steps (0 to 1).</summary>
    public float Alpha => time.FixedDeltaTime <= 0 ? 1f : Math.Clamp((float)(time.Accumulator / time.FixedDeltaTime), 0f, 1f);

    /// <summary>Draws <paramref name="transform"/> (and its children) smoothed from now on; a second call does nothing.</summary>
    public void Track(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.Smoothing is not null) return;
        Entry e;
        if (transform.KeptSmoothing is { } reused)
        {
            transform.KeptSmoothing = null;
            kept--;
            reused.Reset(transform);
            e = reused;
        }
        else e = new Entry(transform);
        transform.Smoothing = e;
        entries.Add(e);
    }

    public void Untrack(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.Smoothing is not { } e) return;
        transform.Smoothing = null;
        entries.Remove(e);
        transform.KeptSmoothing = e;
        kept++;
        if (entries.Capacity < entries.Count + kept) entries.EnsureCapacity(entries.Count + kept);
        preparedFrame = -1;
    }

    /// <summary>An untracked object that goes for good gives back the room kept for it.</summary>
    internal void Forget(Transform transform)
    {
        if (transform.KeptSmoothing is null) return;
        transform.KeptSmoothing = null;
        kept--;
    }

    /// <summary>Before a step (and before its FixedUpdate calls): the pose the step starts from.</summary>
    internal void BeforeStep()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Transform.GameObject.IsDestroyed)
            {
                e.Transform.Smoothing = null;
                entries.RemoveAt(i);
                continue;
            }
            e.FromPosition = e.Transform.Position;
            e.FromRotation = e.Transform.Rotation;
        }
    }

    /// <summary>After a step and its contact calls: the pose it ended at.</summary>
    internal void AfterStep()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.ToPosition = e.Transform.Position;
            e.ToRotation = e.Transform.Rotation;
            e.VersionAfterStep = e.Transform.Version;
            e.Stepped = true;
        }
        preparedFrame = -1;
    }

    /// <summary>The drawn position and rotation of <paramref name="transform"/> in this frame.</summary>
    public (Vector3 Position, Quaternion Rotation) DrawPose(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Prepare();
        if (corrected > 0)
            for (var t = transform; t is not null; t = t.Parent)
                if (t.Smoothing is { Corrected: true } e && t.Version == e.VersionAfterStep)
                {
                    var world = transform.LocalToWorld * e.Correction;
                    // The drawn turn of the tracked object applied after undoing its real one.
                    var turn = Interpolated(e).Rotation * Quaternion.Inverse(e.ToRotation);
                    return (world.Translation, Quaternion.Normalize(turn * transform.Rotation));
                }
        return (transform.Position, transform.Rotation);
    }

    /// <summary>The drawn local-to-world matrix of <paramref name="transform"/> in this frame (its own or a tracked ancestor's smoothing applied).</summary>
    public Matrix4x4 DrawMatrix(Transform transform)
    {
        Prepare();
        var world = transform.LocalToWorld;
        if (corrected == 0) return world;
        for (var t = transform; t is not null; t = t.Parent)
            if (t.Smoothing is { Corrected: true } e && t.Version == e.VersionAfterStep) return world * e.Correction;
        return world;
    }

    /// <summary>Works out each tracked object's correction once per frame (again if the clock moved).</summary>
    void Prepare()
    {
        if (preparedFrame == time.FrameCount && preparedAccumulator == time.Accumulator) return;
        preparedFrame = time.FrameCount;
        preparedAccumulator = time.Accumulator;
        corrected = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var t = e.Transform;
            e.Corrected = enabled && e.Stepped && !t.GameObject.IsDestroyed && t.Version == e.VersionAfterStep
                          && (e.FromPosition != e.ToPosition || e.FromRotation != e.ToRotation);
            if (!e.Corrected) continue;
            var (p, r) = Interpolated(e);
            // Pose only (no scale): world * inverse(real pose) * drawn pose keeps the object's scale and children.
            var real = Matrix4x4.CreateFromQuaternion(e.ToRotation) * Matrix4x4.CreateTranslation(e.ToPosition);
            Matrix4x4.Invert(real, out var inverse);
            e.Correction = inverse * (Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p));
            corrected++;
        }
    }

    (Vector3 Position, Quaternion Rotation) Interpolated(Entry e)
    {
        float a = Alpha;
        return (Vector3.Lerp(e.FromPosition, e.ToPosition, a), Quaternion.Slerp(e.FromRotation, e.ToRotation, a));
    }
}
