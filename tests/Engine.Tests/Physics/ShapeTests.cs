/*
 * Drops rigid bodies of several collider shapes onto a floor in a fresh physics scene, steps the
 * simulation until they should lie still, and compares the height of the object's origin with the
 * one worked out from the shape's size. AddShape turns a case name into a configured collider, so
 * one theory covers all the shapes. A separate case turns a box before the drop, to show that the
 * collider follows the object's rotation.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class ShapeTests
{
    static void AddShape(GameObject go, string kind)
    {
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1); break;
            case "capsule": { var c = go.AddComponent<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 3f; break; }
            case "cylinder": { var c = go.AddComponent<CylinderCollider>(); c.Radius = 0.5f; c.Height = 1f; break; }
            case "hull":
                go.AddComponent<ConvexHullCollider>().Points =
                [
                    new(-1, -0.75f, -1), new(1, -0.75f, -1), new(-1, -0.75f, 1), new(1, -0.75f, 1),
                    new(-1, 0.75f, -1), new(1, 0.75f, -1),   // a wedge: the top edge runs along x at the back
                ];
                break;
            case "offset sphere":
            {
                var c = go.AddComponent<SphereCollider>();
                c.Radius = 0.5f;
                c.Center = new Vector3(0, 1, 0);   // the shape hangs 1 above the object's origin
                break;
            }
        }
    }

    /// <summary>
    /// The second value is the expected rest height of the object's origin, not of the shape: the
    /// offset sphere's centre rests at 0.5 and hangs 1 above the origin, so the origin ends at 0.5
    /// - 1 = -0.5, below the floor's surface.
    /// </summary>
    [Theory]
    [InlineData("sphere", 0.5f)]
    [InlineData("box", 1f)]
    [InlineData("capsule", 1.5f)]        // full height 3, standing on a cap
    [InlineData("cylinder", 0.5f)]       // height 1, standing on its end
    [InlineData("hull", 0.75f)]
    [InlineData("offset sphere", -0.5f)]
    public void A_dropped_body_of_each_shape_comes_to_rest_on_the_floor_at_its_size(string kind, float height)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = s.Scene.CreateObject(kind);
        go.Transform.Position = new Vector3(0, 3, 0);
        go.AddComponent<RigidBody>();
        AddShape(go, kind);
        s.Steps(150);
        // The range is lopsided: a body may sink up to 0.03 into the floor, but may hover only
        // 0.005 above it.
        Assert.InRange(go.Transform.Position.Y, height - 0.03f, height + 0.005f);
        Assert.True(MathUtil.Angle(go.Transform.Rotation, Quaternion.Identity) < 2f, $"tipped over: {go.Transform.Rotation}");
    }

    [Fact]
    public void A_turned_box_lies_on_the_floor_along_its_turned_axes()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = s.Scene.CreateObject("Plank");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.Transform.Rotation = MathUtil.Euler(0, 0, 90);   // its long y axis now lies along x
        go.AddComponent<RigidBody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4, 1);
        s.Steps(150);
        // The side of 0.5 now stands upright, so the centre rests near 0.25; unturned, the plank
        // would rest at 2.
        Assert.InRange(go.Transform.Position.Y, 0.22f, 0.255f);
    }
}
