using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Plays one clip on one object tree: the clip's tracks bound to the tree's objects, the play time
/// and the playing flag. Sampling writes local poses and active flags and allocates nothing.
/// </summary>
internal sealed class ClipPlayer
{
    readonly Transform?[] targets;
    readonly Vector3[] restPosition;
    readonly Quaternion[] restRotation;
    readonly Vector3[] restScale;

    public ClipPlayer(AnimationClip clip, GameObject root, EngineLog log, string owner)
    {
        Clip = clip;
        int n = clip.Tracks.Count;
        targets = new Transform?[n];
        restPosition = new Vector3[n];
        restRotation = new Quaternion[n];
        restScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var path = clip.Tracks[i].Path;
            var go = FindTarget(root, path);
            if (go is null)
            {
                log.Error($"{owner}: clip '{clip.Name}' animates \"{path}\", which is not a child of '{root.Name}'; that track is skipped.");
                continue;
            }
            var t = go.Transform;
            targets[i] = t;
            restPosition[i] = t.LocalPosition;
            restRotation[i] = t.LocalRotation;
            restScale[i] = t.LocalScale;
        }
    }

    public AnimationClip Clip { get; }
    public float Time { get; private set; }
    public bool IsPlaying { get; private set; }

    /// <summary>True once a clip played to its end (a looping clip: at least once round).</summary>
    public bool PlayedThrough => Time >= Clip.Length;

    public IEnumerable<Transform> Targets
    {
        get { foreach (var t in targets) if (t is not null) yield return t; }
    }

    /// <summary>From the start, with the first pose written now.</summary>
    public void Restart()
    {
        Time = 0;
        IsPlaying = true;
        Sample(0);
        if (Clip.Length <= 0) IsPlaying = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    public void Advance(float dt)
    {
        if (!IsPlaying) return;
        Time += dt;
        float length = Clip.Length;
        if (Time >= length && Clip.Wrap == ClipWrap.Once)
        {
            Sample(length);
            IsPlaying = false;
            return;
        }
        Sample(Clip.Wrap == ClipWrap.Loop ? Time % length : Time);
    }

    void Sample(float t)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.GameObject.IsDestroyed) continue;
            var track = tracks[i];
            if (track.TryPosition(t, out var p)) target.LocalPosition = track.Relative ? restPosition[i] + p : p;
            if (track.TryRotation(t, out var r))
            {
                var q = MathUtil.Euler(r);
                target.LocalRotation = track.Relative ? restRotation[i] * q : q;
            }
            if (track.TryScale(t, out var s)) target.LocalScale = track.Relative ? restScale[i] * s : s;
            if (track.TryActive(t, out var a)) target.GameObject.SetActive(a);
        }
    }

    /// <summary>The object at a path of child names below <paramref name="root"/> ("" is the root); inactive children count.</summary>
    public static GameObject? FindTarget(GameObject root, string path)
    {
        if (path.Length == 0) return root;
        var current = root.Transform;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
                if (child.GameObject.Name == name && !child.GameObject.IsDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current.GameObject;
    }
}
