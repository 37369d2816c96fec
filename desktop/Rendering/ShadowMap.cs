using Raylib_cs;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>A depth-only framebuffer the sun's view is drawn into; its depth texture is sampled by the lit shader.</summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 64);
        Size = size;
        Target = MakeTarget(size);
        IsValid = Rlgl.FramebufferComplete(Target.Id);
        HardwareCompare = IsValid && GlDepthCompare.TryEnable(Target.Depth.Id);
        Wraps = IsValid && GlNative.TrySetTextureParameters(Target.Depth.Id, [(WrapS, Repeat), (WrapT, Repeat)]);
    }

    /// <summary>
    /// Adds the second map that a <see cref="ShadowCache"/> keeps the still casters in, and copies parts
    /// of into this one; false (and nothing kept) when the GL cannot wrap this map or copy between them.
    /// </summary>
    public bool TryKeepStill()
    {
        if (!IsValid || !Wraps) return false;
        var still = MakeTarget(Size);
        GlNative.NoError();   // what an earlier call left
        if (!Rlgl.FramebufferComplete(still.Id) || !GlNative.TryCopyDepth(still.Depth.Id, Target.Depth.Id, 0, 0, 1, 1) || !GlNative.NoError())
        {
            Rlgl.UnloadFramebuffer(still.Id);
            return false;
        }
        Still = still;
        return true;
    }

    /// <summary>The still casters' map (see <see cref="TryKeepStill"/>).</summary>
    public RenderTexture2D? Still { get; private set; }

    /// <summary>Copies a rectangle of texels from the still map into this one, at the same place.</summary>
    public void CopyFromStill(int x, int y, int width, int height)
    {
        if (Still is { } still) GlNative.TryCopyDepth(still.Depth.Id, Target.Depth.Id, x, y, width, height);
    }

    static RenderTexture2D MakeTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // BeginTextureMode takes its viewport from the colour texture's size, which has no texture here.
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        GlDepthCompare.TryUse16Bit(target.Depth.Id, size);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    public RenderTexture2D Target { get; }
    public int Size { get; }
    /// <summary>False when the driver refused the framebuffer; shadows are then left out.</summary>
    public bool IsValid { get; }
    public uint DepthTextureId => Target.Depth.Id;
    /// <summary>The depth texture compares and filters in the sampler (a shadow sampler reads it).</summary>
    public bool HardwareCompare { get; }
    /// <summary>The map is read wrapped round at its edges, so a cache can keep each texel of the sun's axes at one place in it (see <see cref="ShadowCache"/>).</summary>
    public bool Wraps { get; }

    const int WrapS = 0x2802, WrapT = 0x2803, Repeat = 0x2901;

    public void Dispose()
    {
        // Deleting the framebuffer also deletes its attached depth texture.
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
        if (Still is { } still) Rlgl.UnloadFramebuffer(still.Id);
    }
}
