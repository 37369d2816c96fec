/*
 * Runs one busy scene twice and reduces the final poses and velocities to a 64-bit hash, which
 * must match between the runs and equal a stored figure. The scene is built from loop indices and
 * constants, with no random input. The order of the bodies in the list and of the Mix calls is
 * part of the hash, so changing either changes the figure.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class DeterminismTests
{
    // Poses after 300 steps of the scene below. A change here means runs no longer replay alike
    // (or the physics was changed on purpose: then update the figure).
    const ulong ExpectedHash = 0xD2BE9AC4C7A02CFE;

    /// <summary>Balls rolling, pushed and colliding with boxes, a ramp mesh, a kinematic sweeper and a trigger.</summary>
    static ulong RunScene()
    {
        using var s = new PhysicsScene();
        s.Floor(size: 60f);
        s.Box(new Vector3(0, 1, 6), new Vector3(3, 2, 3), "Zone", trigger: true);
        var ramp = s.Scene.CreateObject("Ramp");
        ramp.Transform.Position = new Vector3(-6, 0, 0);
        ramp.AddComponent<MeshCollider>().SetMesh(
            [new(-2, 0, 0), new(2, 0, 0), new(2, 2, 6), new(-2, 2, 6)], [0, 3, 2, 0, 2, 1]);
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            // The remainders spread the balls out: i = 5 gives position (-0.5, 3.5, -2) and mass
            // 2.
            var rb = s.Ball(new Vector3(-6 + i * 1.1f, 0.5f + (i % 3) * 1.5f, -3 + (i % 4)), mass: 0.5f + i * 0.3f, name: "Ball" + i);
            rb.Velocity = new Vector3((i % 5) - 2, 0, 3 + i % 3);
            rb.Drag = 0.05f * i;
            bodies.Add(rb);
            // A for loop has one variable for all its passes, so the lambda needs its own copy, or
            // every ball would read i = 12 once the loop is over.
            int k = i;
            rb.GameObject.AddComponent<EveryStep>().Act = () => rb.AddTorque(new Vector3(1 + k % 2, 0, 0.3f * (k % 3)));
        }
        for (int i = 0; i < 4; i++)
        {
            var crate = s.Box(new Vector3(3, 0.5f + i * 1.01f, 8), Vector3.One, "Crate" + i);
            bodies.Add(crate.AddComponent<RigidBody>());
        }
        var sweeper = s.Box(new Vector3(-10, 0.5f, 10), new Vector3(1, 1, 6), "Sweeper");
        var kin = sweeper.AddComponent<RigidBody>();
        kin.IsKinematic = true;
        sweeper.AddComponent<EveryStep>().Act = () => sweeper.Transform.Position += new Vector3(0.06f, 0, 0);
        bodies.Add(kin);

        s.Steps(300);
        ulong hash = 14695981039346656037UL;
        // The raw bits are mixed, not rounded values, so a difference in the last bit of one float
        // is enough to change the hash.
        void Mix(float f) { hash ^= BitConverter.SingleToUInt32Bits(f); hash *= 1099511628211UL; }
        foreach (var rb in bodies)
        {
            var p = rb.Transform.Position; var q = rb.Transform.Rotation; var v = rb.Velocity;
            Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W); Mix(v.X); Mix(v.Y); Mix(v.Z);
        }
        return hash;
    }

    [Fact]
    public void The_same_scene_gives_the_same_poses_in_every_run()
    {
        ulong first = RunScene();
        ulong second = RunScene();
        Assert.Equal(first, second);
        // Comparing two runs cannot reveal a change that affects both alike; the stored figure
        // does.
        Assert.True(first == ExpectedHash, $"pose hash {first} (0x{first:X16}), expected {ExpectedHash}");
    }
}
