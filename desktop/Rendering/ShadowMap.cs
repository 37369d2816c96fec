using Raylib_cs;

namespace Rollmorph.Desktop;

/// <summary>A depth-only framebuffer the sun's view is drawn into; its depth texture is sampled by the lit shader.</summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 64);
        Size = size;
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
        IsValid = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        HardwareCompare = IsValid && GlDepthCompare.TryEnable(target.Depth.Id);
        Target = target;
    }

    public RenderTexture2D Target { get; }
    public int Size { get; }
    /// <summary>False when the driver refused the framebuffer; shadows are then left out.</summary>
    public bool IsValid { get; }
    public uint DepthTextureId => Target.Depth.Id;
    /// <summary>The depth texture compares and filters in the sampler (a shadow sampler reads it).</summary>
    public bool HardwareCompare { get; }

    public void Dispose()
    {
        // Deleting the framebuffer also deletes its attached depth texture.
        if (Target.Id != 0) Rlgl.UnloadFramebuffer(Target.Id);
    }
}
