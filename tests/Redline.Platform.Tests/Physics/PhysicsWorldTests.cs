/*
 * Checks the physics world through scene objects: trigger and collision reports, ray casts, fast
 * bodies, headings, teleports and hidden colliders. A test builds its scene in the callback of
 * TestGame.With, mostly with Probes, which record the triggers and collisions they receive. It
 * then sets a velocity or moves a transform, steps the game and counts the records. Physics is
 * flat: a body's 2D velocity is the object's X and Z, and a step is 1/60 s.
 */
using System.Numerics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Physics;

public sealed class PhysicsWorldTests
{
    /// <summary>
    /// Without damping the speed stays as set until something is hit, so tests can work out where a
    /// car will be: 10 m/s for 60 steps is 10 m.
    /// </summary>
    private static Probe Car(TestGame g, Scene s, string name, Vector3 at, float radius = 0.5f)
    {
        var p = g.Probe(s, name);
        p.Transform.Position = at;
        p.Object.AddCollider(Collider.Circle(radius));
        p.Object.AddBody(new RigidBody { LinearDamping = 0, AngularDamping = 0 });
        return p;
    }

    [Fact]
    public void A_trigger_enter_reaches_both_objects_once_per_overlap_start()
    {
        Probe car = null!, gate = null!;
        var g = TestGame.With((g, s) =>
        {
            car = Car(g, s, "car", new Vector3(-5, 0, 0));
            gate = g.Probe(s, "gate");
            gate.Object.AddCollider(Collider.Box(1, 6, trigger: true));
        });
        g.Step();
        car.Object.Body!.Velocity = new Vector2(10, 0);
        // Runs from x = -5 to about 5. With a radius of 0.5 and a gate reaching 0.5 to each side,
        // the overlap lasts from x = -1 to 1, many frames but a single enter.
        g.Step(60);
        Assert.True(car.Transform.Position.X > 3, "the car drives through the gate");
        Assert.Single(car.Triggers);
        Assert.Same(gate.Object.Collider, car.Triggers[0]);
        Assert.Single(gate.Triggers);
        Assert.Same(car.Object.Collider, gate.Triggers[0]);

        // Back through it: a second overlap start.
        car.Object.Body.Velocity = new Vector2(-10, 0);
        g.Step(60);
        Assert.Equal(2, car.Triggers.Count);
        Assert.Equal(2, gate.Triggers.Count);
        Assert.Empty(car.Collisions);
    }

    [Fact]
    public void A_kinematic_body_moved_by_a_script_enters_triggers_too()
    {
        Probe car = null!, gate = null!;
        var g = TestGame.With((g, s) =>
        {
            car = g.Probe(s, "car");
            car.Transform.Position = new Vector3(-5, 0, 0);
            car.Object.AddCollider(Collider.Circle(0.5f));
            car.Object.AddBody(new RigidBody { Kind = BodyKind.Kinematic });
            gate = g.Probe(s, "gate");
            gate.Object.AddCollider(Collider.Box(1, 6, trigger: true));
        });
        // Moves the car by dx in 60 equal parts, writing the transform and not a velocity, so the
        // world has to notice the overlap from the position alone.
        void Drive(float dx)
        {
            for (var i = 0; i < 60; i++)
            {
                car.Transform.Position += new Vector3(dx / 60, 0, 0);
                g.Step();
            }
        }

        Drive(10);
        Assert.Same(gate.Object.Collider, Assert.Single(car.Triggers));
        Assert.Same(car.Object.Collider, Assert.Single(gate.Triggers));
        Drive(-10);
        Assert.Equal(2, car.Triggers.Count);
        Assert.Equal(2, gate.Triggers.Count);
    }

    [Fact]
    public void A_solid_hit_reaches_both_objects_with_their_closing_speed()
    {
        Probe a = null!, b = null!;
        var g = TestGame.With((g, s) =>
        {
            a = Car(g, s, "a", new Vector3(-3, 0, 0));
            b = Car(g, s, "b", new Vector3(3, 0, 0));
        });
        g.Step();
        a.Object.Body!.Velocity = new Vector2(5, 0);
        b.Object.Body!.Velocity = new Vector2(-5, 0);
        // The discs have 5 m between them and close at 10 m/s, so they meet after about half a
        // second.
        g.Step(60);
        var ca = Assert.Single(a.Collisions);
        var cb = Assert.Single(b.Collisions);
        Assert.Same(b.Object.Collider, ca.Other);
        Assert.Same(a.Object.Collider, cb.Other);
        Assert.InRange(ca.RelativeSpeed, 9f, 11f);
        // Both sides must report one and the same speed, so this compares without a tolerance.
        Assert.Equal(ca.RelativeSpeed, cb.RelativeSpeed);
        Assert.True(ca.Normal.X > 0.9f, "the normal points from self towards the other");
        Assert.True(cb.Normal.X < -0.9f);
    }

    [Fact]
    public void Changes_made_in_an_enter_hook_wait_for_the_world_and_break_nothing()
    {
        Probe car = null!;
        SceneObject spawned = null!;
        var g = TestGame.With((g, s) =>
        {
            car = Car(g, s, "car", new Vector3(-3, 0, 0));
            var gate = g.Probe(s, "gate");
            gate.Object.AddCollider(Collider.Box(1, 6, trigger: true));
            var wall = s.Create("wall");
            wall.Transform.Position = new Vector3(20, 0, 0);
            wall.AddCollider(Collider.Box(1, 6));
            car.OnTrigger = (p, other) =>
            {
                // Unhooks itself first, because entering the spawned trigger later would otherwise
                // run all this again.
                p.OnTrigger = null;
                // Making the gate solid while the car is inside it, then hiding and destroying it,
                // must not stop the car. The single collision expected at the end is the wall.
                other.IsTrigger = false;
                other.Object.Hide();
                other.Object.Destroy();
                spawned = s.Create("spawned");
                // The car is near x = -1 now and reaches this disc's edge at x = 0.5, so the
                // second enter comes from driving into it, not from its creation.
                spawned.Transform.Position = new Vector3(2, 0, 0);
                spawned.AddCollider(Collider.Circle(1, trigger: true));
                p.Object.Body!.Velocity = new Vector2(20, 0);
            };
        });
        g.Step();
        car.Object.Body!.Velocity = new Vector2(10, 0);
        g.Step(120);
        Assert.Equal(0, g.Runtime.HookFailures);
        Assert.Empty(g.Errors);
        Assert.Equal(2, car.Triggers.Count);
        Assert.Same(spawned.Collider, car.Triggers[1]);
        Assert.InRange(car.Transform.Position.X, 0, 19.5f);
        Assert.Single(car.Collisions);
    }

    [Fact]
    public void A_ray_passes_through_triggers_and_stops_at_the_first_solid()
    {
        SceneObject wall = null!;
        var g = TestGame.With((g, s) =>
        {
            var gate = s.Create("gate");
            gate.Transform.Position = new Vector3(5, 0, 0);
            gate.AddCollider(Collider.Box(1, 4, trigger: true));
            wall = s.Create("wall");
            wall.Transform.Position = new Vector3(10, 0, 0);
            wall.AddCollider(Collider.Box(1, 4));
            var far = s.Create("far");
            far.Transform.Position = new Vector3(15, 0, 0);
            far.AddCollider(Collider.Box(1, 4));
        });
        var hit = g.Runtime.Physics.RayCast(Vector2.Zero, new Vector2(20, 0));
        Assert.NotNull(hit);
        Assert.Same(wall.Collider, hit.Value.Collider);
        // The wall is centred on 10 and 1 m thick, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.Value.Point.X, 0.01f);
        // This ray ends beyond the trigger but short of the wall. The next has no length and must
        // give no hit instead of failing.
        Assert.Null(g.Runtime.Physics.RayCast(Vector2.Zero, new Vector2(6, 0)));
        Assert.Null(g.Runtime.Physics.RayCast(Vector2.Zero, Vector2.Zero));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_body_does_not_pass_through_a_thin_wall(bool closed)
    {
        Probe car = null!;
        var g = TestGame.With((g, s) =>
        {
            car = Car(g, s, "car", Vector3.Zero, radius: 0.3f);
            var wall = s.Create("wall");
            // The closed shape has its near side at x = 5 like the open line, so both rows meet
            // the same wall from outside.
            Vector2[] line = closed ? [new(5, -10), new(5, 10), new(30, 10), new(30, -10)] : [new(5, -10), new(5, 10)];
            wall.AddCollider(Collider.Polyline(line, closed));
        });
        g.Step();
        // 110 m/s is 1.8 m a step, three times the disc's width. The sideways 3 m/s keeps it well
        // within the wall's 10 m to either side.
        car.Object.Body!.Velocity = new Vector2(110, 3);
        g.Step(60);
        Assert.True(car.Transform.Position.X < 5, $"the car is at x = {car.Transform.Position.X}");
        Assert.NotEmpty(car.Collisions);
    }

    [Fact]
    public void A_body_keeps_its_objects_heading_and_turns_and_moves_as_the_object_sees_it()
    {
        Probe car = null!;
        var g = TestGame.With((g, s) =>
        {
            car = g.Probe(s, "car");
            car.Transform.Position = new Vector3(1, 0.5f, 2);
            car.Transform.Yaw = 0.5f;
            car.Object.AddCollider(Collider.Box(2, 4));
            car.Object.AddBody(new RigidBody { LinearDamping = 0, AngularDamping = 0 });
        });
        g.Step(5);
        Assert.Equal(0.5f, car.Transform.Yaw, 4);
        Assert.Equal(new Vector3(1, 0.5f, 2), car.Transform.Position);

        var body = car.Object.Body!;
        var forward = car.Transform.Forward;
        body.Velocity = new Vector2(forward.X, forward.Z) * 3;
        body.YawRate = 0.25f;
        g.Step(60);
        // 0.25 rad/s for one second adds to the starting 0.5. The height is no part of the flat
        // physics and must stay as it was.
        Assert.Equal(0.75f, car.Transform.Yaw, 2);
        Assert.Equal(0.5f, car.Transform.Position.Y);
        var moved = car.Transform.Position - new Vector3(1, 0.5f, 2);
        Assert.Equal(3f, moved.Length(), 1);
        // The velocity keeps its direction while the body turns, so the path follows the heading
        // it set out with.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.99f);

        body.Teleport(new Vector3(-10, 0, -10), -1f);
        g.Step();
        Assert.Equal(-10f, car.Transform.Position.X, 1);
        Assert.Equal(-1f, car.Transform.Yaw, 1);
        // A teleport also drops the speed the body had.
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void A_hidden_collider_stops_colliding_until_it_is_shown()
    {
        Probe car = null!;
        SceneObject gate = null!;
        var g = TestGame.With((g, s) =>
        {
            car = Car(g, s, "car", new Vector3(-5, 0, 0));
            gate = s.Create("gate");
            gate.AddCollider(Collider.Box(1, 6, trigger: true));
        });
        gate.Hide();
        g.Step();
        car.Object.Body!.Velocity = new Vector2(10, 0);
        g.Step(60);
        Assert.Empty(car.Triggers);
        // The car is at about x = 5 by now, clear of the gate, so showing it starts no overlap and
        // the one enter comes from the drive back.
        gate.Show();
        car.Object.Body.Velocity = new Vector2(-10, 0);
        g.Step(60);
        Assert.Single(car.Triggers);
    }
}
