using System.Numerics;
using Rollmorph.Engine.Tests.Core;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Physics;

/// <summary>
/// A ball rolling across road pieces it has never touched and smashing a row of crates (each destroyed
/// as the ball hits it): the physics library's tables have their room from the scene's load, so once the
/// first crate is gone no step, contact or removal allocates.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SmashAllocationTests
{
    sealed class Crate : Component
    {
        protected internal override void OnCollisionEnter(Collision c) { if (c.GameObject.Name == "Ball") GameObject.Destroy(); }
    }

    [Fact]
    public void Rolling_onto_new_road_and_smashing_crates_allocates_nothing_after_the_first()
    {
        using var rt = LoopRuntime.Create();
        RigidBody? ball = null;
        rt.Scenes.Add("Road", s =>
        {
            for (int i = 0; i < 60; i++)
            {
                var piece = s.CreateObject("Road" + i);
                piece.Transform.Position = new Vector3(i * 2f, -0.5f, 0);
                piece.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            }
            for (int i = 0; i < 30; i++)
            {
                var crate = s.CreateObject("Crate" + i);
                crate.Transform.Position = new Vector3(3 + i * 3.5f, 0.5f, 0);
                crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 2);
                crate.AddComponent<Crate>();
            }
            var go = s.CreateObject("Ball");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            ball = go.AddComponent<RigidBody>();
            go.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        rt.LoadSceneNow("Road");
        int Crates() => rt.Objects.Count(o => !o.IsDestroyed && o.GetComponent<Crate>() is not null);
        void Step()
        {
            ball!.Velocity = new Vector3(6, ball.Velocity.Y, 0);
            rt.Tick(rt.Time.FixedDeltaTime);
        }
        while (Crates() == 30) Step();
        for (int i = 0; i < 10; i++) Step();

        long bytes = ThreadAllocations.During(() => { while (Crates() > 0 && ball!.Position.X < 110) Step(); });
        Assert.Equal(0, Crates());
        Assert.Equal(0, bytes);
    }
}
