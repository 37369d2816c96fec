using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using EngineColor = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws the live particles of every running effect as quads facing the camera (or stretched along
/// their motion, or flat on the ground), with the procedural sprite sheet. Call once per frame after
/// the opaque 3D pass, with the depth buffer of that pass bound: particles are hidden by what stands
/// in front of them but write no depth. Effects are drawn far to near; within an effect, emitters
/// in their order, alpha-blended particles far to near. Sets its own view and projection from the
/// engine camera for the call and puts the previous ones back; leaves depth testing off and alpha
/// blending on, as raylib's 2D drawing expects, so call it last in the 3D pass or after it. Main thread, inside the window's
/// drawing; allocates nothing after its buffers have grown to the largest emitter.
/// </summary>
internal sealed class ParticleDrawer : IDisposable, ITexturePixelKeeper
{
    /// <summary>
    /// Soft looks (smoke, glow) are big flat quads that a floor would cut with a hard line. They are
    /// drawn nearer along the line of sight by this share of their size, scaled to look the same:
    /// the cut moves down out of sight.
    /// </summary>
    const float SoftLookPull = 0.5f;
    /// <summary>Nearest a pulled quad may come to the eye, metres (beyond the camera's near plane).</summary>
    const float NearestPulled = 0.6f;

    Texture2D atlas;
    bool atlasLoaded;
    // The sheet the atlas was uploaded from; its pixels are lent to this drawer while the atlas is loaded.
    Rollmorph.Engine.Texture? atlasSource;
    readonly int thread = Environment.CurrentManagedThreadId;
    ParticleEffect[] effectOrder = new ParticleEffect[16];
    float[] effectDepth = new float[16];
    float[] particleDepth = new float[256];
    int[] particleOrder = new int[256];

    /// <summary>
    /// Starts painting the sprite sheet on a thread of its own, for a caller about to open the
    /// window: the window's set-up takes longer than the painting, so the drawer made after it finds
    /// the sheet ready (else it waits only for the rest of the same painting). Call once every
    /// sprite is registered (after the game's setup).
    /// </summary>
    public static void PaintSheetInBackground()
        => new Thread(() => { try { _ = ParticleSprites.Atlas; } catch (Exception) { /* the drawer meets it again and reports it */ } })
        { IsBackground = true, Name = "Particle sheet" }.Start();

    /// <summary>Paints (unless painted already) and uploads the sprite sheet now, so the first effect of a level does not wait for it. Needs the open window.</summary>
    public ParticleDrawer()
    {
        if (!IsWindowReady()) throw new InvalidOperationException("Open the window before making the particle drawer.");
        EnsureAtlas();
    }

    /// <summary>Particles drawn by the last call (for statistics and tests).</summary>
    public int LastParticleCount { get; private set; }

    /// <summary>Draws the live effects seen from <paramref name="camera"/> where it stands.</summary>
    public void Draw(Runtime runtime, Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Draw(runtime, camera, camera.Transform.Position, camera.Transform.Rotation, aspect);
    }

    /// <summary>Draws the live effects seen from <paramref name="camera"/> at the pose the scene was drawn from (<paramref name="frame"/>).</summary>
    public void Draw(Runtime runtime, Camera camera, RenderList frame, float aspect)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Draw(runtime, camera, frame.CameraPosition, frame.CameraRotation, aspect);
    }

    void Draw(Runtime runtime, Camera camera, Vector3 eye, Quaternion turn, float aspect)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(camera);
        var effects = ActiveParticleEffects.In(runtime);
        LastParticleCount = 0;
        if (effects.Count == 0) return;
        EnsureAtlas();

        var view = new CameraAxes(eye, Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitY, turn), Vector3.Transform(Vector3.UnitZ, turn));
        int count = SortEffects(effects, view);

        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        // rlgl keeps matrices in the transposed layout of System.Numerics.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Camera.ViewFrom(eye, turn)));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix(aspect)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // Quads are built from the camera's axes and are seen from their front whatever the winding convention.
        Rlgl.DisableBackfaceCulling();

        var blend = (BlendMode)(-1);
        for (int i = 0; i < count; i++)
        {
            var emitters = effectOrder[i].Emitters;
            for (int e = 0; e < emitters.Count; e++)
            {
                var emitter = emitters[e];
                if (emitter.Count == 0) continue;
                var wanted = emitter.Settings.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha;
                if (wanted != blend)
                {
                    Rlgl.SetBlendMode(wanted);   // flushes the batch when the mode changes
                    blend = wanted;
                }
                DrawEmitter(emitter, view);
            }
            effectOrder[i] = null!;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
    }

    readonly record struct CameraAxes(Vector3 Eye, Vector3 Right, Vector3 Up, Vector3 Forward)
    {
        public float Depth(Vector3 p) => Vector3.Dot(p - Eye, Forward);
    }

    /// <summary>Running effects into <see cref="effectOrder"/>, farthest first; returns how many.</summary>
    int SortEffects(IReadOnlyList<ParticleEffect> effects, in CameraAxes view)
    {
        int n = effects.Count;
        if (effectOrder.Length < n)
        {
            effectOrder = new ParticleEffect[n * 2];
            effectDepth = new float[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            var fx = effects[i];
            float d = view.Depth(fx.Transform.Position);
            int j = i;
            for (; j > 0 && effectDepth[j - 1] < d; j--)
            {
                effectOrder[j] = effectOrder[j - 1];
                effectDepth[j] = effectDepth[j - 1];
            }
            effectOrder[j] = fx;
            effectDepth[j] = d;
        }
        return n;
    }

    void DrawEmitter(ParticleEmitter emitter, in CameraAxes view)
    {
        var s = emitter.Settings;
        var particles = emitter.Particles;
        int n = particles.Length;
        if (particleOrder.Length < n)
        {
            particleOrder = new int[Math.Max(n, particleOrder.Length * 2)];
            particleDepth = new float[particleOrder.Length];
        }
        for (int i = 0; i < n; i++) particleOrder[i] = i;
        if (s.Blend == ParticleBlend.Alpha)
        {
            for (int i = 0; i < n; i++) particleDepth[i] = -view.Depth(particles[i].Position);
            Array.Sort(particleDepth, particleOrder, 0, n);
        }

        int frames = ParticleSprites.FrameCount(s.Look);
        bool animated = frames > 1 && s.AnimRate > 0;
        var (u0, v0, u1, v1) = ParticleSprites.Cell(s.Look);
        bool soft = (s.Look == ParticleShape.Smoke || s.Look == ParticleShape.Glow) && s.Align == ParticleAlign.Camera;
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[particleOrder[k]];
            if (p.Size <= 0 || p.Color.A <= 0) continue;
            if (animated) (u0, v0, u1, v1) = ParticleSprites.Cell(s.Look, (int)(p.Age * s.AnimRate + p.Phase * frames));
            Axes(p, s, view, out var ax, out var ay);
            var at = p.Position;
            if (soft) Pull(ref at, ref ax, ref ay, p.Size, view.Eye);
            var (r, g, b, a) = p.Color.ToBytes();

            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(r, g, b, a);
            Corner(at - ax - ay, u0, v1);
            Corner(at + ax - ay, u1, v1);
            Corner(at + ax + ay, u1, v0);
            Corner(at - ax + ay, u0, v0);
            LastParticleCount++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Half-extents of a particle's quad: <paramref name="ax"/> to the sprite's right, <paramref name="ay"/> to its top.</summary>
    static void Axes(in Particle p, EmitterSettings s, in CameraAxes view, out Vector3 ax, out Vector3 ay)
    {
        float half = p.Size * 0.5f;
        if (s.Align == ParticleAlign.Velocity)
        {
            var across = p.Velocity - view.Forward * Vector3.Dot(p.Velocity, view.Forward);
            float speed = across.Length();
            if (speed > 1e-3f)
            {
                // The top of the sprite trails behind the motion (a drop's tail, a spark's streak).
                var back = -across / speed;
                ax = Vector3.Cross(back, view.Forward) * half;
                ay = back * (half + 0.5f * p.Velocity.Length() * s.Stretch);
                return;
            }
        }
        float angle = p.Rotation * MathUtil.Deg2Rad;
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        if (s.Align == ParticleAlign.Ground)
        {
            ax = new Vector3(c, 0, sn) * half;
            ay = new Vector3(-sn, 0, c) * half;
            return;
        }
        // Positive rotation turns the sprite anticlockwise on screen.
        ax = (view.Right * c + view.Up * sn) * half;
        ay = (view.Up * c - view.Right * sn) * half;
    }

    /// <summary>Moves a quad towards the eye along its line of sight and shrinks it by the same ratio, so it covers the same pixels.</summary>
    static void Pull(ref Vector3 at, ref Vector3 ax, ref Vector3 ay, float size, Vector3 eye)
    {
        var ray = at - eye;
        float distance = ray.Length();
        float pull = MathF.Min(size * SoftLookPull, distance - NearestPulled);
        if (pull <= 0) return;
        float keep = (distance - pull) / distance;
        at = eye + ray * keep;
        ax *= keep;
        ay *= keep;
    }

    static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }

    unsafe void EnsureAtlas()
    {
        if (atlasLoaded) return;
        var src = ParticleSprites.Atlas;
        fixed (byte* pixels = src.Pixels)
        {
            var image = new Image { Data = pixels, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            atlas = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref atlas);
        SetTextureFilter(atlas, TextureFilter.Trilinear);
        SetTextureWrap(atlas, TextureWrap.Clamp);
        atlasLoaded = true;
        // On software GL the atlas is in the game's own memory: the sheet's array (1 MB) would hold it twice.
        if (atlas.Id == 0) return;
        atlasSource = src;
        src.LendPixels(this);
    }

    /// <summary>Reads the lent sheet back from the atlas, which stays (window's thread only).</summary>
    public byte[] PixelsOf(Rollmorph.Engine.Texture texture)
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException($"Texture '{texture.Name}' is held on the GPU; its pixels can be read on the window's thread only.");
        if (!atlasLoaded || !ReferenceEquals(texture, atlasSource))
            throw new InvalidOperationException($"Texture '{texture.Name}' was lent to a particle drawer that no longer has it.");
        return GpuTextureCache.ReadBack(atlas, texture);
    }

    public void Dispose()
    {
        if (!atlasLoaded) return;
        // The sheet outlives the window (it is the process's), so it gets its pixels back first.
        if (atlasSource is { } src && src.IsLentTo(this)) src.ReturnPixels(GpuTextureCache.ReadBack(atlas, src));
        UnloadTexture(atlas);
        atlasLoaded = false;
        atlasSource = null;
    }
}
