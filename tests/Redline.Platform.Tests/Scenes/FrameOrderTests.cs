/*
 * Checks the order in which a frame calls the hooks of its behaviours, and what happens to that
 * order when time stops, a hook throws or an object appears midway. Probes write "name.hook" lines
 * to the game's journal, and the tests compare the journal of one or more stepped frames with the
 * expected list. Scenes are built in the callback given to TestGame.With, and hooks set there run
 * only once the game is stepped.
 */
using System.Numerics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Scenes;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_starts_physics_updates_timers_late_updates_then_the_gui()
    {
        var g = TestGame.With((g, s) =>
        {
            // Neither object is moved, so the circle lies within the 4 by 4 trigger box and the
            // overlap begins with the first fixed step.
            var a = g.Probe(s, "A");
            a.Object.AddCollider(Collider.Circle(0.5f));
            a.Object.AddBody(new RigidBody());
            a.OnStart = p =>
            {
                p.Invoke(nameof(Probe.Later), 0);
                p.StartRoutine(p.EveryFrame());
            };
            var b = g.Probe(s, "B");
            b.Object.AddCollider(Collider.Box(4, 4, trigger: true));
        });
        Assert.Equal(["A.created", "B.created", "A.enabled", "B.enabled"], g.Journal);

        // The two starts and two fixed updates fill entries 0 to 3, which puts the trigger pair at
        // 4 and 5. It is checked in sorted order and then cut out, so the rest can be compared
        // exactly.
        var first = g.StepJournal();
        // Which object of a pair hears of the overlap first is up to the physics; both hear before the updates.
        Assert.Equal(["A.trigger", "B.trigger"], first.GetRange(4, 2).Order());
        first.RemoveRange(4, 2);
        Assert.Equal(["A.start", "B.start", "A.fixed", "B.fixed", "A.update", "B.update", "A.deferred", "A.late", "B.late", "A.gui", "B.gui"], first);
        // The second frame has no starts, no trigger line for the lasting overlap and no second
        // deferred call. The routine started in the first frame is first heard here, between the
        // updates and the late updates.
        Assert.Equal(
            ["A.fixed", "B.fixed", "A.update", "B.update", "A.routine", "A.late", "B.late", "A.gui", "B.gui"],
            g.StepJournal());
    }

    private abstract class TickingBase : Behaviour
    {
        public List<string> Heard { get; } = [];
        protected internal override void Update() => Heard.Add("update");
        protected internal override void FixedUpdate(float step) => Heard.Add("fixed");
    }

    private sealed class InheritsItsHooks : TickingBase;

    private sealed class HidesAndOverrides : TickingBase
    {
        /// <summary>
        /// Hides the base method without overriding it, so a virtual call still reaches
        /// TickingBase.Update. "hidden" would be heard only if hooks were looked up by name on the
        /// concrete type.
        /// </summary>
        public new void Update() => Heard.Add("hidden");
        protected internal override void OnGui() => Heard.Add("gui");
    }

    [Fact]
    public void Hooks_overridden_in_a_base_class_run_and_a_hiding_method_is_not_mistaken_for_one()
    {
        InheritsItsHooks a = null!;
        HidesAndOverrides b = null!;
        var g = TestGame.With((g, s) =>
        {
            a = s.Create("a").AddBehaviour<InheritsItsHooks>();
            b = s.Create("b").AddBehaviour<HidesAndOverrides>();
        });
        g.Step();
        Assert.Equal(["fixed", "update"], a.Heard);
        Assert.Equal(["fixed", "update", "gui"], b.Heard);
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_at_the_next_frame_before_physics()
    {
        var g = TestGame.With((g, s) =>
        {
            // Without this flag A would make another object in each frame.
            var spawned = false;
            g.Probe(s, "A").OnUpdate = p =>
            {
                if (!spawned)
                {
                    spawned = true;
                    g.Probe(s, "New");
                }
            };
        });
        // This frame makes the new object; the journal checked below belongs to the frame after
        // it. Late and gui lines are filtered out there as they have no bearing on the start.
        g.Step();
        Assert.Equal(["New.start", "A.fixed", "New.fixed", "A.update", "New.update"], g.StepJournal().Where(e => !e.EndsWith(".late", StringComparison.Ordinal) && !e.EndsWith(".gui", StringComparison.Ordinal)));
    }

    [Fact]
    public void Time_scale_zero_freezes_physics_timers_and_motion_while_updates_and_the_gui_go_on()
    {
        Probe car = null!;
        var g = TestGame.With((g, s) =>
        {
            car = g.Probe(s, "car");
            car.Object.AddCollider(Collider.Circle(0.5f));
            // With no damping the speed set below is kept, so the distance covered after the pause
            // can be foretold.
            car.Object.AddBody(new RigidBody { LinearDamping = 0 });
        });
        g.Step();
        car.Object.Body!.Velocity = new Vector2(6, 0);
        car.Invoke(nameof(Probe.Later), 0.1f);
        car.StartRoutine(car.Waits(0.05f));
        car.StartRoutine(car.EveryFrame());
        g.Runtime.Clock.TimeScale = 0;
        // Both counters are read after the first normal frame, so the checks below measure only
        // what the frozen frames add.
        var steps = g.Runtime.Physics.StepCount;
        var time = g.Runtime.Clock.Time;

        g.Journal.Clear();
        g.Step(60);

        Assert.Equal(steps, g.Runtime.Physics.StepCount);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Assert.Equal(time, g.Runtime.Clock.Time);
        Assert.Equal(0f, g.Runtime.Clock.DeltaTime);
        Assert.Equal(60, g.Journal.Count(e => e == "car.update"));
        Assert.Equal(60, g.Journal.Count(e => e == "car.late"));
        Assert.Equal(60, g.Journal.Count(e => e == "car.gui"));
        Assert.DoesNotContain(g.Journal, e => e is "car.fixed" or "car.deferred" or "car.waited" or "car.routine");

        g.Runtime.Clock.TimeScale = 1;
        // Twelve frames are 0.2 seconds, past both the 0.1 and the 0.05 second waits. At 6 units a
        // second the car covers about 1.2 units, well over the 0.5 asked for.
        g.Step(12);
        Assert.Contains("car.deferred", g.Journal);
        Assert.Contains("car.waited", g.Journal);
        Assert.Contains("car.routine", g.Journal);
        Assert.True(car.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_every_other_hook_still_runs()
    {
        var g = TestGame.With((g, s) =>
        {
            g.Probe(s, "bad").OnUpdate = _ => throw new InvalidOperationException("broken update");
            g.Probe(s, "good");
        });
        g.Step(3);
        var errors = g.Errors.ToList();
        // One error for each of the three frames shows that a hook which threw is called again in
        // the next frame.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("broken update", e.Text, StringComparison.Ordinal));
        // The throwing lambda is written in this class, so its name in the text tells a reader
        // where the failure arose.
        Assert.Contains("FrameOrderTests", errors[0].Text, StringComparison.Ordinal);
        Assert.Equal(3, g.Journal.Count(e => e == "good.update"));
        Assert.Equal(3, g.Journal.Count(e => e == "bad.late"));
        Assert.Equal(3, g.Runtime.HookFailures);
    }

    /// <summary>
    /// Columns are frame length, number of frames and expected steps. Time adds up across frames:
    /// 60 frames of 1/120 make half a second and so 30 steps, while 30 frames of 1/30 make 60. A
    /// frame of a whole second yields only 6 steps, a tenth of a second's worth, and a NaN or
    /// negative length yields none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 60)]
    [InlineData(1f / 120f, 60, 30)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f, 1, 6)]
    [InlineData(float.NaN, 5, 0)]
    [InlineData(-1f, 5, 0)]
    public void Physics_runs_fixed_steps_of_a_sixtieth_and_clamps_a_long_frame(float frame, int frames, int steps)
    {
        var g = TestGame.With((g, s) => g.Probe(s, "A"));
        g.Step(frames, frame);
        Assert.Equal(steps, g.Runtime.Physics.StepCount);
        Assert.Equal(steps, g.Journal.Count(e => e == "A.fixed"));
    }
}
