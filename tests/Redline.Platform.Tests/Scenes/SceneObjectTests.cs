/*
 * Covers the life of scene objects: showing and hiding, lookup, destruction, deferred calls and
 * routines. Probes record their hooks in the game's journal, and the tests step a known number of
 * frames and then read or clear it. Waiting times are checked by frame count, taking sixty frames
 * as one second of game time.
 */
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Scenes;

public sealed class SceneObjectTests
{
    [Fact]
    public void Hide_and_show_tell_the_behaviours_of_every_child_that_changes()
    {
        Probe parent = null!, child = null!, hiddenChild = null!;
        var g = TestGame.With((g, s) =>
        {
            parent = g.Probe(s, "P");
            child = g.Probe(s, "C", parent: parent.Object);
            hiddenChild = g.Probe(s, "H", parent: parent.Object);
            // Already hidden by itself, so hiding or showing the parent does not change whether it
            // is active and it must hear nothing.
            hiddenChild.Object.Hide();
        });
        g.Step();
        g.Journal.Clear();

        parent.Object.Hide();
        Assert.Equal(["P.disabled", "C.disabled"], g.Journal);
        Assert.False(child.Object.ActiveInHierarchy);
        // ActiveSelf holds the object's own setting, while ActiveInHierarchy also depends on its
        // parents. Keeping them apart lets the child come back when the parent is shown.
        Assert.True(child.Object.ActiveSelf);
        g.Journal.Clear();
        g.Step();
        Assert.Empty(g.Journal);

        parent.Object.Show();
        Assert.Equal(["P.enabled", "C.enabled"], g.Journal);
        // Showing what is already shown is no change, so the count stays at two.
        parent.Object.Show();
        Assert.Equal(2, g.Journal.Count);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects_and_find_by_name_sees_every_live_one()
    {
        var g = TestGame.With((g, s) =>
        {
            // Four ways to test the tag lookup: cp1 is hidden itself, cp3 is hidden through its
            // panel, and cp4 has a tag of different case. That leaves cp2 as the sole match for
            // "checkPoints".
            s.Create("cp1", "checkPoints").Hide();
            s.Create("cp2", "checkPoints");
            var panel = s.Create("panel");
            s.Create("cp3", "checkPoints", panel);
            panel.Hide();
            s.Create("cp4", "CheckPoints");
        });
        var scene = g.Current;
        Assert.Equal("cp2", scene.FindByTag("checkPoints")!.Name);
        Assert.Equal(["cp2"], scene.FindAllByTag("checkPoints").Select(o => o.Name));
        Assert.Null(scene.FindByTag("checkpoints"));
        Assert.NotNull(scene.FindByName("cp1"));
        Assert.NotNull(scene.FindByName("cp3"));
        Assert.Null(scene.FindByName("CP1"));
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_goes_at_its_end_with_its_children_and_pending_calls()
    {
        Probe victim = null!, child = null!;
        var g = TestGame.With((g, s) =>
        {
            victim = g.Probe(s, "V");
            child = g.Probe(s, "VC", parent: victim.Object);
            g.Probe(s, "killer").OnUpdate = p =>
            {
                // Queued before the destruction in the same frame, so there is a pending call that
                // must go with its object.
                victim.Invoke(nameof(Probe.Later), 0.1f);
                victim.Object.Destroy();
                p.OnUpdate = null;
            };
        });
        g.Step();
        Assert.True(victim.Object.IsDestroyed);
        Assert.True(child.Object.IsDestroyed);
        Assert.Contains("V.destroyed", g.Journal);
        Assert.Contains("VC.destroyed", g.Journal);
        Assert.Null(g.Current.FindByName("V"));
        Assert.Null(g.Current.FindByName("VC"));

        g.Journal.Clear();
        g.Step(30);
        // The letter V begins the names of both the victim and its child, so one check covers
        // both.
        Assert.DoesNotContain(g.Journal, e => e.StartsWith('V'));
        Assert.Equal(0, g.Runtime.Timers.PendingCalls);
    }

    [Fact]
    public void Deferred_calls_run_by_name_after_their_game_time_and_a_missing_name_is_one_error()
    {
        Probe p = null!;
        var g = TestGame.With((g, s) => p = g.Probe(s, "A"));
        g.Step();
        p.Invoke(nameof(Probe.Later), 0.5f);
        Assert.True(p.IsInvoking(nameof(Probe.Later)));
        // After 29 frames about 0.483 seconds have passed, just short of the half second. Two more
        // bring it to about 0.517, so the call may come on either of those frames.
        g.Step(29);
        Assert.DoesNotContain("A.deferred", g.Journal);
        g.Step(2);
        Assert.Single(g.Journal, e => e == "A.deferred");
        Assert.False(p.IsInvoking(nameof(Probe.Later)));

        p.Invoke("NoSuchMethod", 0.1f);
        p.StartRoutine("NoSuchRoutine");
        // Each missing name is reported when it is asked for. The 20 frames that follow go past
        // the 0.1 second delay and must not add a second report.
        Assert.Equal(2, g.Errors.Count());
        g.Step(20);
        Assert.Equal(2, g.Errors.Count());

        p.Invoke(nameof(Probe.Later), 0.1f);
        p.CancelInvoke();
        g.Step(20);
        Assert.Single(g.Journal, e => e == "A.deferred");
    }

    [Fact]
    public void A_deferred_call_that_throws_is_one_error_line_and_the_others_still_run()
    {
        Probe p = null!;
        var g = TestGame.With((g, s) => p = g.Probe(s, "A"));
        // The throwing call is queued first, so an exception that escaped would keep the second
        // from running.
        p.Invoke(nameof(Probe.Explode), 0);
        p.Invoke(nameof(Probe.Later), 0);
        g.Step();
        var error = Assert.Single(g.Errors);
        Assert.Contains("boom", error.Text, StringComparison.Ordinal);
        Assert.Contains("A.deferred", g.Journal);
    }

    [Fact]
    public void A_routine_waits_game_time_measured_from_when_it_asked()
    {
        Probe p = null!;
        var g = TestGame.With((g, s) => p = g.Probe(s, "A"));
        g.Step();
        p.StartRoutine(p.Waits(1f));
        // Sixty frames make the wait of one second: none has ended at 59 and one has at 61. By
        // frame 121 the second has ended too, so a late first wait must not push the next one
        // further back.
        g.Step(59);
        Assert.DoesNotContain("A.waited", g.Journal);
        g.Step(2);
        Assert.Single(g.Journal, e => e == "A.waited");
        g.Step(60);
        Assert.Equal(2, g.Journal.Count(e => e == "A.waited"));
    }

    [Fact]
    public void A_wait_after_a_one_frame_pause_counts_from_when_it_was_asked()
    {
        Probe p = null!;
        var g = TestGame.With((g, s) => p = g.Probe(s, "A"));
        g.Step();
        p.StartRoutine(p.FrameThenWait(1f));
        Redline.Tests.FrameWait.Until(() => g.Journal.Contains("A.asked"), () => g.Step(), 1, "the routine's first frame");
        var frames = Redline.Tests.FrameWait.Until(() => g.Journal.Contains("A.waited"), () => g.Step(), 3, "the routine's wait");
        // Counted from the frame that logged "A.asked", one second must take exactly sixty frames.
        // Counting from the routine's start would end it sooner.
        Assert.Equal(60, frames);
    }
}
