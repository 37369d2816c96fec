using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>How a clip goes on past its last key.</summary>
public enum ClipWrap
{
    /// <summary>Plays once and holds the last pose; the player then stops.</summary>
    Once,
    /// <summary>Starts over from the beginning, for as long as it plays.</summary>
    Loop,
}

/// <summary>How values move between two keys of a track.</summary>
public enum KeyEase
{
    Linear,
    /// <summary>Starts slowly and speeds up (a falling plank).</summary>
    EaseIn,
    /// <summary>Starts fast and slows down (a rising platform settling).</summary>
    EaseOut,
    EaseInOut,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>
/// Keyframes over time for one object of an animated tree, found by <see cref="Path"/> below the
/// animated object ("" for the object itself). Position and scale are local; rotation keys are Euler
/// degrees interpolated per axis, so a key of 360 after 0 is a full turn. A relative track adds its
/// position to the object's pose at rest, turns after its rest rotation and multiplies its rest scale.
/// Immutable once built; shared by every object that plays the clip.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, KeyEase ease, bool relative,
        KeyList<Vector3>? position, KeyList<Vector3>? rotation, KeyList<Vector3>? scale, KeyList<bool>? active)
    {
        Path = path;
        Ease = ease;
        Relative = relative;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Active = active;
    }

    public string Path { get; }
    public KeyEase Ease { get; }
    public bool Relative { get; }
    internal KeyList<Vector3>? Position { get; }
    internal KeyList<Vector3>? Rotation { get; }
    internal KeyList<Vector3>? Scale { get; }
    internal KeyList<bool>? Active { get; }

    /// <summary>The last key time of any property.</summary>
    internal float LastTime => MathF.Max(MathF.Max(Position?.LastTime ?? 0, Rotation?.LastTime ?? 0), MathF.Max(Scale?.LastTime ?? 0, Active?.LastTime ?? 0));

    internal bool TryPosition(float t, out Vector3 v) => TrySample(Position, t, out v);
    internal bool TryRotation(float t, out Vector3 v) => TrySample(Rotation, t, out v);
    internal bool TryScale(float t, out Vector3 v) => TrySample(Scale, t, out v);

    internal bool TryActive(float t, out bool v)
    {
        v = false;
        if (Active is not { } keys) return false;
        v = keys.Values[keys.IndexAtOrBefore(t)];
        return true;
    }

    bool TrySample(KeyList<Vector3>? keys, float t, out Vector3 v)
    {
        v = default;
        if (keys is null) return false;
        int i = keys.IndexAtOrBefore(t);
        if (i + 1 >= keys.Count || t <= keys.Times[i]) { v = keys.Values[i]; return true; }
        float t0 = keys.Times[i], t1 = keys.Times[i + 1];
        float u = Eased((t - t0) / (t1 - t0));
        v = Vector3.Lerp(keys.Values[i], keys.Values[i + 1], u);
        return true;
    }

    float Eased(float u) => Ease switch
    {
        KeyEase.EaseIn => u * u,
        KeyEase.EaseOut => 1 - (1 - u) * (1 - u),
        KeyEase.EaseInOut => u * u * (3 - 2 * u),
        KeyEase.Step => 0,
        _ => u,
    };
}

/// <summary>Key times in rising order with their values.</summary>
internal sealed class KeyList<T>(float[] times, T[] values)
{
    public readonly float[] Times = times;
    public readonly T[] Values = values;
    public int Count => Times.Length;
    public float LastTime => Times[^1];

    /// <summary>The last key at or before <paramref name="t"/>; the first key for earlier times.</summary>
    public int IndexAtOrBefore(float t)
    {
        int lo = 0, hi = Times.Length - 1;
        if (t <= Times[0]) return 0;
        if (t >= Times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Times[mid] <= t) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}

/// <summary>
/// A keyframe animation of an object tree: tracks of position, rotation, scale and the active flag
/// over <see cref="Length"/> seconds, played once or looping. Made from a content file
/// (content/animations/NAME.json) or a scene field's own definition; immutable and shared.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, ClipWrap wrap, AnimationTrack[] tracks)
    {
        Name = name;
        Length = length;
        Wrap = wrap;
        Tracks = tracks;
    }

    public string Name { get; }
    public float Length { get; }
    public ClipWrap Wrap { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Builds a clip from file text without the library (tools, tests); throws <see cref="FormatException"/> naming <paramref name="name"/> and the place.</summary>
    public static AnimationClip Parse(string name, string json) => AnimationJson.ParseClip(name, json, name);

    public override string ToString() => $"AnimationClip '{Name}' ({Length} s, {Wrap})";
}
