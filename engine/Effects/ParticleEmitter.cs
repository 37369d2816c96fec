using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The running state of one emitter of an effect object: its particles (room set aside once, at
/// wake) and where it is on the effect's timeline. Driven by its <see cref="ParticleEffect"/> on
/// the main thread; nothing here allocates after construction.
/// </summary>
public sealed class ParticleEmitter
{
    const float WorldGravity = 9.81f;

    readonly Particle[] particles;
    readonly Burst[] bursts;     // sorted by time
    int count;
    int nextBurst;
    float rateCarry;

    internal ParticleEmitter(EmitterSettings settings)
    {
        Settings = settings;
        particles = new Particle[settings.MaxParticles];
        bursts = settings.BurstsByTime;
    }

    public EmitterSettings Settings { get; }
    public int Count => count;
    public int Capacity => particles.Length;

    /// <summary>The live particles; valid until the effect's next update or restart.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Kills every particle and goes back to the start of the timeline.</summary>
    internal void Restart()
    {
        count = 0;
        nextBurst = 0;
        rateCarry = 0;
    }

    /// <summary>Back to the start of the timeline (a new loop); live particles carry on.</summary>
    internal void Rewind() => nextBurst = 0;

    /// <summary>Ages, moves and fades the live particles by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt, in EffectFrame frame)
    {
        var s = Settings;
        bool local = s.Space == SimulationSpace.Local;
        Vector3 gravity = new(0, -WorldGravity * s.Gravity * frame.Scale * dt, 0);
        if (local) gravity = Vector3.Transform(gravity, frame.InverseRotation);
        float keep = s.Drag > 0 ? MathF.Exp(-s.Drag * dt) : 1f;
        bool orbit = s.Orbit != 0;
        Quaternion spin = Quaternion.Identity;
        if (orbit) spin = Quaternion.CreateFromAxisAngle(local ? Vector3.UnitY : frame.Up, s.Orbit * MathUtil.Deg2Rad * dt);

        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.SimVelocity = (p.SimVelocity + gravity) * keep;
            if (orbit)
            {
                var centre = local ? Vector3.Zero : frame.Origin;
                p.SimPosition = centre + Vector3.Transform(p.SimPosition - centre, spin);
                p.SimVelocity = Vector3.Transform(p.SimVelocity, spin);
            }
            p.SimPosition += p.SimVelocity * dt;
            p.Rotation += p.Spin * dt;
            Refresh(ref p, frame, local);
            i++;
        }
    }

    /// <summary>
    /// Emits what falls in the timeline window (<paramref name="from"/>, <paramref name="to"/>]
    /// (bursts due at or before <paramref name="to"/>, the rate over the overlap with its window).
    /// </summary>
    internal void Emit(float from, float to, float effectDuration, in EffectFrame frame, ref ParticleRandom random)
    {
        var s = Settings;
        while (nextBurst < bursts.Length && s.Delay + bursts[nextBurst].Time <= to)
        {
            int n = bursts[nextBurst++].Count;
            for (int k = 0; k < n; k++) Spawn(frame, ref random);
        }
        if (s.Rate <= 0) return;
        float start = s.Delay;
        float end = s.EmitTime > 0 ? s.Delay + s.EmitTime : effectDuration;
        float overlap = MathF.Min(to, end) - MathF.Max(from, start);
        if (overlap <= 0) return;
        rateCarry += overlap * s.Rate;
        int due = (int)rateCarry;
        rateCarry -= due;
        for (int k = 0; k < due; k++) Spawn(frame, ref random);
    }

    /// <summary>For local space: puts the particles' world positions where the effect object is now.</summary>
    internal void Follow(in EffectFrame frame)
    {
        if (Settings.Space != SimulationSpace.Local) return;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Position = frame.Origin + Vector3.Transform(p.SimPosition, frame.Rotation);
            p.Velocity = Vector3.Transform(p.SimVelocity, frame.Rotation);
        }
    }

    /// <summary>True once every burst has fired and the rate's window is over (for this loop).</summary>
    internal bool DoneEmitting(float time, float effectDuration)
        => nextBurst >= bursts.Length && time >= Settings.EmissionEnd(effectDuration);

    void Spawn(in EffectFrame frame, ref ParticleRandom random)
    {
        if (count == particles.Length) return;
        var s = Settings;
        float scale = frame.Scale;
        Vector3 sample = SampleShape(s, ref random);
        Vector3 dir = SampleDirection(s, sample, ref random);
        Vector3 pos = (s.Offset + sample * (s.Shape == EmitShape.Box ? s.BoxSize : new Vector3(s.Radius))) * scale;
        Vector3 vel = dir * (s.Speed.Pick(ref random) * scale);
        bool local = s.Space == SimulationSpace.Local;
        if (!local)
        {
            pos = frame.Origin + Vector3.Transform(pos, frame.Rotation);
            vel = Vector3.Transform(vel, frame.Rotation);
        }

        ref var p = ref particles[count++];
        p.SimPosition = pos;
        p.SimVelocity = vel;
        p.Age = 0;
        p.Lifetime = s.Lifetime.Pick(ref random);
        p.StartSize = s.Size.Pick(ref random) * scale;
        p.Rotation = s.Rotation.Pick(ref random);
        p.Spin = s.Spin.Pick(ref random);
        p.StartColor = s.Colors.Length == 1 ? s.Colors[0] : s.Colors[Math.Min((int)(random.Next() * s.Colors.Length), s.Colors.Length - 1)];
        p.Phase = random.Next();
        Refresh(ref p, frame, local);
    }

    void Refresh(ref Particle p, in EffectFrame frame, bool local)
    {
        var s = Settings;
        float t = p.Age / p.Lifetime;
        p.Size = p.StartSize * s.SizeOverLife.Evaluate(t);
        p.Color = p.StartColor * s.ColorOverLife.Evaluate(t);
        if (local)
        {
            p.Position = frame.Origin + Vector3.Transform(p.SimPosition, frame.Rotation);
            p.Velocity = Vector3.Transform(p.SimVelocity, frame.Rotation);
        }
        else
        {
            p.Position = p.SimPosition;
            p.Velocity = p.SimVelocity;
        }
    }

    /// <summary>A point of the emit shape at unit size (scaled by the radius or box size later).</summary>
    static Vector3 SampleShape(EmitterSettings s, ref ParticleRandom random)
    {
        switch (s.Shape)
        {
            case EmitShape.Sphere:
                return random.InSphere();
            case EmitShape.Hemisphere:
            {
                var v = random.InSphere();
                return v with { Y = MathF.Abs(v.Y) };
            }
            case EmitShape.Box:
                return new Vector3(random.Next() - 0.5f, random.Next() - 0.5f, random.Next() - 0.5f);
            case EmitShape.Ring:
            {
                float a = random.Next() * MathF.Tau;
                return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            }
            case EmitShape.Disc:
            {
                var d = random.InDisc();
                return new Vector3(d.X, 0, d.Y);
            }
            default:
                return Vector3.Zero;
        }
    }

    static Vector3 SampleDirection(EmitterSettings s, Vector3 sample, ref ParticleRandom random)
    {
        var axis = MathUtil.SafeNormalize(s.Direction);
        if (axis == Vector3.Zero) axis = Vector3.UnitY;
        switch (s.Spread)
        {
            case EmitSpread.Sphere:
                return random.OnSphere();
            case EmitSpread.Hemisphere:
            {
                var v = random.OnSphere();
                return Vector3.Dot(v, axis) < 0 ? -v : v;
            }
            case EmitSpread.Outward:
            {
                bool flat = s.Shape is EmitShape.Ring or EmitShape.Disc;
                var outward = MathUtil.SafeNormalize(flat ? sample with { Y = 0 } : sample);
                if (outward == Vector3.Zero)
                {
                    outward = random.OnSphere();
                    if (flat) outward = MathUtil.SafeNormalize(outward with { Y = 0 });
                    if (outward == Vector3.Zero) outward = Vector3.UnitX;
                }
                if (s.ConeAngle <= 0) return outward;
                float tilt = random.Next() * s.ConeAngle * MathUtil.Deg2Rad;
                return MathUtil.SafeNormalize(outward * MathF.Cos(tilt) + axis * MathF.Sin(tilt));
            }
            default:
                return InCone(axis, s.ConeAngle, ref random);
        }
    }

    /// <summary>A direction within <paramref name="angle"/> degrees of the unit <paramref name="axis"/>, uniform over the cap.</summary>
    static Vector3 InCone(Vector3 axis, float angle, ref ParticleRandom random)
    {
        if (angle <= 0) return axis;
        float cosMax = MathF.Cos(MathF.Min(angle, 180f) * MathUtil.Deg2Rad);
        float z = cosMax + (1 - cosMax) * random.Next();
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        float a = random.Next() * MathF.Tau;
        var side = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(side, axis));
        var v = Vector3.Cross(axis, u);
        return axis * z + u * (r * MathF.Cos(a)) + v * (r * MathF.Sin(a));
    }
}
