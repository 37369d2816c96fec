namespace Rollmorph.Desktop;

/// <summary>
/// The lit shader variants a scene needs, compiled on first use (a handful per scene) and given the
/// frame's values once per frame when first drawn with. Main thread, window open.
/// </summary>
internal sealed class LitProgramSet : IDisposable
{
    readonly Dictionary<LitFeatures, LitProgram> programs = new();
    readonly bool hardwareShadow;

    public LitProgramSet(bool hardwareShadow) => this.hardwareShadow = hardwareShadow;

    public int Count => programs.Count;

    /// <summary>The variant for <paramref name="features"/>, with this frame's values set.</summary>
    public LitProgram Get(LitFeatures features, long frame, Rollmorph.Engine.RenderList list, bool shadowsDrawn, int shadowMapSize)
    {
        if (!programs.TryGetValue(features, out var program))
        {
            program = new LitProgram(features, hardwareShadow);
            programs.Add(features, program);
        }
        if (program.FrameSet != frame)
        {
            program.SetFrame(list, shadowsDrawn, shadowMapSize);
            program.FrameSet = frame;
        }
        return program;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p.Dispose();
        programs.Clear();
    }
}
