/*
 * Keeps delayed calls and stepwise routines for behaviours and runs them against the clock's
 * scaled time. Scheduling and starting append to two lists; RunDue, which relies on the clock
 * having been moved on first, runs the due calls, then steps the routines, then sweeps both lists.
 * Cancelling only sets a flag and removes nothing, so a running callback can cancel or add entries
 * without upsetting the loop that called it.
 */
using System.Collections;
using Redline.Platform.Scenes;

namespace Redline.Platform.Timing;

/// <summary>Deferred calls and timed routines, all measured in scaled game time.</summary>
public sealed class TimerQueue
{
    private sealed class Deferred
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public long Seq;
        public bool Cancelled;
    }

    private readonly List<Deferred> _calls = [];

    // The calls due this frame, gathered again each frame into the same list.
    private readonly List<Deferred> _due = [];

    /// <summary>
    /// Seq settles ties because List.Sort is not stable: of two calls due at 2.0 with Seq 4 and 5,
    /// 4 runs first.
    /// </summary>
    private static readonly Comparison<Deferred> DueOrder = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);
    private readonly List<Routine> _routines = [];
    private readonly Clock _clock;
    private readonly GameRuntime _runtime;
    private long _seq;

    internal TimerQueue(GameRuntime runtime, Clock clock)
    {
        _runtime = runtime;
        _clock = clock;
    }

    /// <summary>
    /// Cancelled entries stay listed until RunDue sweeps them, so they are filtered out here.
    /// </summary>
    public int PendingCalls => _calls.Count(c => !c.Cancelled);
    public int RunningRoutines => _routines.Count(r => !r.Finished);

    internal void Schedule(Behaviour owner, string name, Action call, float delay)
    {
        // A negative, NaN or infinite delay counts as 0, which makes the call due at the next
        // RunDue.
        var d = float.IsFinite(delay) && delay > 0 ? delay : 0;
        _calls.Add(new Deferred { Owner = owner, Name = name, Call = call, Due = _clock.Time + d, Seq = _seq++ });
    }

    internal bool IsPending(Behaviour owner, string name) =>
        _calls.Any(c => !c.Cancelled && c.Owner == owner && c.Name == name);

    internal void CancelInvokes(Behaviour owner)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner)
            {
                c.Cancelled = true;
            }
        }
    }

    internal Routine StartRoutine(Behaviour owner, IEnumerator body, string name)
    {
        var r = new Routine(owner, body, name) { StartedFrame = _clock.FrameCount };
        // Listed before its first step, so a body that stops its owner's routines during that step
        // is found and ended too.
        _routines.Add(r);
        // A routine runs to its first wait at once, as the caller expects its first step now.
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine r) => r.Finished = true;

    internal void StopRoutines(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.Finished = true;
            }
        }
    }

    internal void CancelAll(Behaviour owner)
    {
        CancelInvokes(owner);
        StopRoutines(owner);
    }

    /// <summary>Drop everything that belongs to objects of a scene that is being replaced.</summary>
    internal void CancelWhere(Func<Behaviour, bool> predicate)
    {
        foreach (var c in _calls)
        {
            if (predicate(c.Owner))
            {
                c.Cancelled = true;
            }
        }
        foreach (var r in _routines)
        {
            if (predicate(r.Owner))
            {
                r.Finished = true;
            }
        }
    }

    /// <summary>Run what is due. With the time scale at 0 game time stands still, so nothing becomes due.</summary>
    internal void RunDue()
    {
        var now = _clock.Time;
        if (_calls.Count > 0)
        {
            // Calls are run in order of due time, then of scheduling. A call may schedule others.
            var due = _due;
            due.Clear();
            foreach (var c in _calls)
            {
                // The small tolerance absorbs rounding in the summed time: a call due at 1.0 runs
                // when now is 0.9999999995.
                if (!c.Cancelled && c.Due <= now + 1e-9)
                {
                    due.Add(c);
                }
            }
            due.Sort(DueOrder);
            foreach (var c in due)
            {
                // Checked again because an earlier call in this pass may have cancelled this one
                // or destroyed its owner.
                if (c.Cancelled || c.Owner.Object.IsDestroyed)
                {
                    c.Cancelled = true;
                    continue;
                }
                // Marked before the call runs, so IsPending no longer counts it and the callback
                // can schedule itself anew under the same name.
                c.Cancelled = true;
                _runtime.RunGuarded(c.Owner, c.Call, c.Name);
            }
            due.Clear();
            _calls.RemoveAll(c => c.Cancelled);
        }

        if (_routines.Count > 0)
        {
            // The count is fixed up front: routines started by a step are appended beyond it and
            // wait for the next RunDue.
            var count = _routines.Count;
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r.Finished)
                {
                    continue;
                }
                if (!r.Owner.IsAttached || r.Owner.Object.IsDestroyed)
                {
                    r.Finished = true;
                    continue;
                }
                if (r.WaitFrame)
                {
                    // StartedFrame is the frame of the last yield: one made in frame 10 resumes in
                    // frame 11 at the earliest, and only if scaled time moved.
                    if (r.StartedFrame >= _clock.FrameCount || _clock.DeltaTime <= 0)
                    {
                        continue;
                    }
                }
                else if (r.ResumeAt > now + 1e-9)
                {
                    continue;
                }
                Advance(r);
            }
            _routines.RemoveAll(r => r.Finished);
        }
    }

    private void Advance(Routine r)
    {
        bool keepGoing;
        try
        {
            keepGoing = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing body is reported and ended here, so the remaining routines still get
            // their step.
            _runtime.ReportHookFailure(r.Owner, r.Name, ex);
            keepGoing = false;
        }
        // Finished may have been set by the body itself during MoveNext; its last yield is then
        // ignored.
        if (!keepGoing || r.Finished)
        {
            r.Finished = true;
            return;
        }
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.WaitFrame = false;
                // Resume relative to the previous resume point, so a steady rhythm does not drift with frame times.
                var baseTime = r.ResumeAt > 0 && r.ResumeAt <= _clock.Time ? r.ResumeAt : _clock.Time;
                // With ResumeAt 2.0, the clock at 2.03 and a wait of 0.5, the next resume is 2.5,
                // not 2.53.
                r.ResumeAt = baseTime + Math.Max(0, w.Seconds);
                break;
            default:
                r.WaitFrame = true;
                r.StartedFrame = _clock.FrameCount;
                // Clearing this makes a later WaitSeconds count from the current time instead of
                // an old resume point.
                r.ResumeAt = 0;
                break;
        }
    }
}
