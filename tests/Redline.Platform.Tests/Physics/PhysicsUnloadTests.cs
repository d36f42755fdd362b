/*
 * Checks that the physics world lets go of a scene's objects once another scene is loaded.
 * RunCrash makes two bodies collide and hands back only a weak reference, which must be dead after
 * the scene change and a forced collection.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Platform.Physics;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Physics;

public class PhysicsUnloadTests
{
    [Fact]
    public void Colliding_objects_of_an_unloaded_scene_can_be_collected()
    {
        var g = new TestGame();
        g.AddScene("empty", _ => { });
        var weak = RunCrash(g);
        g.Runtime.Scenes.Load("empty");
        g.Step(3);
        // The second collection frees objects that were kept until their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.TryGetTarget(out _), "the physics world still holds an object of the unloaded scene");
    }

    // Two cars run into each other so the physics world has contacts that point at their fixtures.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<object> RunCrash(TestGame g)
    {
        // Only this weak reference leaves the method. Being kept out of line stops the caller's
        // stack frame from holding a car alive.
        WeakReference<object>? weak = null;
        g.AddScene("crash", s =>
        {
            for (var i = 0; i < 2; i++)
            {
                var car = s.Create("car" + i);
                car.Transform.Position = new Vector3(i * 3, 0, 0);
                car.AddCollider(Collider.Box(1.9f, 4.2f));
                car.AddBody(new RigidBody { LinearDamping = 0 });
                weak ??= new WeakReference<object>(car);
            }
        });
        g.Boot("crash");
        foreach (var o in g.Current.Objects)
        {
            // The boxes start 1.1 m apart and close at 20 m/s, so they touch within about four
            // frames.
            o.Body!.Velocity = new Vector2(o.Name == "car0" ? 10 : -10, 0);
        }
        g.Step(60);
        return weak!;
    }
}
