namespace Rollmorph.Engine;

/// <summary>A running timed routine: a C# iterator of <see cref="Wait"/>s owned by a scene object.</summary>
public sealed class Routine
{
    internal Routine(GameObject owner, IEnumerator<Wait> body) { Owner = owner; Body = body; }

    public GameObject Owner { get; }
    internal IEnumerator<Wait> Body { get; }
    internal double ResumeAt;
    internal long ResumeFrame;

    /// <summary>False once the routine has run to its end, was stopped, or its owner was destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;
}
