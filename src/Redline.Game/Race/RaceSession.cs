using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>Where a race stands. Pausing is a flag beside it (<see cref="RaceSession.Paused"/>), not a phase.</summary>
public enum RacePhase
{
    /// <summary>The cars stand on the grid; the countdown has not begun.</summary>
    Grid,

    /// <summary>The start lights are counting down; the cars are held.</summary>
    Countdown,

    /// <summary>From the go moment on.</summary>
    Racing,

    /// <summary>The player's race is over (the results follow).</summary>
    Finished,
}

/// <summary>
/// The state of one race, owned by one race scene: the phase, the race clock and a row per car. The race scripts
/// read and write it; the class-wide names of the race scripts (<c>Timer_Script.startRace</c>, the lap and
/// checkpoint counters, the finish times, the standings) forward to <see cref="Current"/>.
/// </summary>
public sealed class RaceSession
{
    /// <summary>The crossing that finishes a car's race: the first one starts lap 1, the third ends lap 2.</summary>
    public const int FinishingCrossing = 3;

    /// <summary>Seconds of race clock between two samples of each car's distance, for its recent speed.</summary>
    public const float SampleSeconds = 0.5f;

    /// <summary>Samples kept per car: the recent speed is taken over the last ten seconds.</summary>
    public const int SampleCount = 21;

    /// <summary>Below this speed (m/s) a car still driving gets no estimated finish.</summary>
    public const float MinEstimateSpeed = 1f;

    // A game loop runs on one thread (tests side by side run on their own), so the current race is kept per
    // thread; the race scripts read it every frame, so it is a plain thread-static field.
    [ThreadStatic]
    private static RaceSession? t_current;
    private static readonly ConditionalWeakTable<Scene, RaceSession> ByScene = [];

    private readonly Racer[] _racers;
    private TrackPath? _line;
    private float _lineStart;
    private float _nextSample;
    private int _finishedCount;

    public RaceSession(Scene? scene = null)
    {
        Scene = scene;
        _racers = new Racer[Tags.RaceOrder.Length];
        for (var i = 0; i < _racers.Length; i++)
        {
            _racers[i] = new Racer(i, Tags.RaceOrder[i], Timer_Script.RacerTags[i]);
        }
    }

    /// <summary>
    /// The race being driven, or the last one driven (its results stay for the results screen); a session of its
    /// own when no race scene has started yet.
    /// </summary>
    public static RaceSession Current
    {
        get
        {
            return t_current ??= new RaceSession();
        }
    }

    /// <summary>The session of a race scene, begun by the first race script that asks for it; it becomes <see cref="Current"/>.</summary>
    public static RaceSession Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ByScene.TryGetValue(scene, out var session))
        {
            session = new RaceSession(scene);
            ByScene.Add(scene, session);
            t_current = session;
        }
        return session;
    }

    /// <summary>The scene that owns the race (null for a session made outside a scene, or once it has ended).</summary>
    public Scene? Scene { get; private set; }

    public RacePhase Phase { get; private set; } = RacePhase.Grid;

    /// <summary>The race is paused (time stands still); the phase is kept.</summary>
    public bool Paused { get; set; }

    /// <summary>The race clock in seconds: 0 at the start, running from the go moment on.</summary>
    public float Time { get; set; }

    /// <summary>False during the countdown, true from the go moment on (the cars are held while false).</summary>
    public bool Started { get; set; }

    /// <summary>The six cars: the player first, then opponents 1 … 5.</summary>
    public IReadOnlyList<Racer> Racers => _racers;

    public Racer Player => _racers[0];

    /// <summary>Length of one lap along the racing line (0 when the race has no line).</summary>
    public float LapLength => _line?.Length ?? 0;

    /// <summary>After the race: the six times ascending (filled-in numbers for the cars still driving).</summary>
    public List<float> TimePositionArray { get; } = [];

    /// <summary>After the race: each time to its racer tag; equal times share one entry.</summary>
    public Dictionary<float, string> TempHash { get; } = [];

    /// <summary>After the race: the racer tag of each place, in the order of <see cref="TimePositionArray"/>.</summary>
    public List<string> StandingTags { get; } = [];

    /// <summary>After the race: the racer of each place.</summary>
    public List<Racer> Standings { get; } = [];

    /// <summary>The phase moved on: grid → countdown → racing → finished.</summary>
    public event Action<RacePhase>? PhaseChanged;

    /// <summary>A car completed a lap: the car, the lap's number (1, 2, …) and its time in seconds.</summary>
    public event Action<Racer, int, float>? LapCompleted;

    /// <summary>
    /// A car finished: the car, its place by finish order (1 … 6; two cars through in the same physics step take
    /// the order their entries came in) and its race time.
    /// </summary>
    public event Action<Racer, int, float>? RacerFinished;

    /// <summary>The row of a car tag ("PlayerCar", "enemyCar1" …), or null.</summary>
    public Racer? RacerByTag(string tag)
    {
        foreach (var r in _racers)
        {
            if (r.Tag == tag)
            {
                return r;
            }
        }
        return null;
    }

    /// <summary>
    /// The race's scene has ended: the session lets go of its objects and its line (the results keep only numbers
    /// and names), so an ended race holds no scene alive.
    /// </summary>
    public void Release()
    {
        Scene = null;
        _line = null;
        foreach (var r in _racers)
        {
            r.Car = null;
        }
    }

    public void SetPhase(RacePhase phase)
    {
        if (phase == Phase)
        {
            return;
        }
        Phase = phase;
        PhaseChanged?.Invoke(phase);
    }

    /// <summary>Laps, checkpoints and distances back to zero (the race tracker's start).</summary>
    public void ResetProgress()
    {
        foreach (var r in _racers)
        {
            r.Laps = 0;
            r.LastCheckPoint = 0;
            r.ResetProgress();
        }
        _finishedCount = 0;
        _nextSample = 0;
    }

    /// <summary>The clock and the finish times back to zero (the race clock's start).</summary>
    public void ResetTimes()
    {
        Time = 0;
        TempHash.Clear();
        foreach (var r in _racers)
        {
            r.FinishTime = 0;
            r.FilledIn = false;
            r.EstimateText = null;
        }
    }

    /// <summary>Measures every car's distance along this line, counted from the finish line.</summary>
    public void UseRacingLine(TrackPath line, Vector3 finishLine)
    {
        ArgumentNullException.ThrowIfNull(line);
        _line = line;
        _lineStart = line.Project(new Vector2(finishLine.X, finishLine.Z)).Distance;
        foreach (var r in _racers)
        {
            r.ResetProgress();
        }
    }

    /// <summary>
    /// A car entered the finish line. Moving forward, and having come round (<see cref="CameRound"/>), it adds a
    /// lap (its third is its finish); moving backwards it takes one back, never below zero. Returns true when a lap
    /// was added.
    /// </summary>
    public bool CrossFinishLine(Racer racer, bool forward)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (!forward)
        {
            racer.Laps = Math.Max(0, racer.Laps - 1);
            return false;
        }
        if (!CameRound(racer))
        {
            return false;
        }
        racer.Laps++;
        if (racer.Laps > racer.BestLaps)
        {
            // Each lap is reported once, however often the car backs over the line and comes in again.
            racer.BestLaps = racer.Laps;
            if (racer.Laps >= 2)
            {
                LapCompleted?.Invoke(racer, racer.Laps - 1, Time - racer.LapStartedAt);
            }
            racer.LapStartedAt = Time;
        }
        if (racer.Laps == FinishingCrossing && racer.FinishOrder == 0)
        {
            racer.FinishTime = Time;
            racer.FinishOrder = ++_finishedCount;
            RacerFinished?.Invoke(racer, racer.FinishOrder, Time);
        }
        return true;
    }

    /// <summary>
    /// Whether a car entering the line has come round to it: its distance along the racing line is at least half
    /// a lap past its last crossing. A car put back behind the line just after crossing it (a reset) drives in
    /// again without having driven a lap. Without a racing line every entry counts.
    /// </summary>
    public bool CameRound(Racer racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        return _line is null || !racer.Located || racer.Distance >= (racer.Laps - 0.5f) * LapLength;
    }

    /// <summary>Follows every car that has a body along the racing line; called once a frame.</summary>
    public void UpdateProgress()
    {
        if (_line is not { } line)
        {
            return;
        }
        var length = line.Length;
        foreach (var r in _racers)
        {
            if (r.Car is not { ActiveInHierarchy: true } car)
            {
                continue;
            }
            var p = car.Transform.Position;
            var s = Follow(r, line, new Vector2(p.X, p.Z));
            if (!r.Located)
            {
                r.Located = true;
                r.Distance = Signed(s - _lineStart, length);
            }
            else
            {
                r.Distance += Signed(s - r.LineAt, length);
            }
            r.LineAt = s;
        }
        if (Started && Time >= _nextSample)
        {
            _nextSample = Time + SampleSeconds;
            foreach (var r in _racers)
            {
                r.Sample(Time);
            }
        }
    }

    // Where a car stands along the line: from its last segment, step to the neighbouring segment while that one is
    // nearer (a car moves a metre or two a frame, and a reset puts it a few metres back, so this is a step or two).
    // The whole line is searched only for a car's first place: a search from far off the line could land on
    // another stretch of a folded track and lose or gain the car a lap.
    private static float Follow(Racer r, TrackPath line, Vector2 p)
    {
        var pts = line.PointSpan;
        var n = pts.Length;
        var i = r.Segment;
        if (i < 0 || i >= n)
        {
            var (s, _, seg) = line.Project(p);
            r.Segment = seg;
            return s;
        }
        var best = SegmentDistance(pts, i, p, out var bestT);
        for (var dir = 1; dir >= -1; dir -= 2)
        {
            var moved = false;
            for (var k = 0; k < n; k++)
            {
                var j = ((i + dir) % n + n) % n;
                var d = SegmentDistance(pts, j, p, out var t);
                if (d >= best)
                {
                    break;
                }
                best = d;
                bestT = t;
                i = j;
                moved = true;
            }
            if (moved)
            {
                break;
            }
        }
        r.Segment = i;
        return line.DistanceAt(i) + (Vector2.Distance(pts[i], pts[i + 1 == n ? 0 : i + 1]) * bestT);
    }

    private static float SegmentDistance(ReadOnlySpan<Vector2> pts, int i, Vector2 p, out float t)
    {
        var a = pts[i];
        var ab = pts[i + 1 == pts.Length ? 0 : i + 1] - a;
        var len2 = ab.LengthSquared();
        t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    // A change of place along a closed line, the short way round.
    private static float Signed(float delta, float length)
    {
        delta %= length;
        if (delta > length / 2)
        {
            delta -= length;
        }
        else if (delta < -length / 2)
        {
            delta += length;
        }
        return delta;
    }

    /// <summary>
    /// Whether <paramref name="a"/> is ahead of <paramref name="b"/> (positive), behind (negative) or level (0): a car
    /// that has finished is ahead of every car still driving, finished cars go by finish time (then car order), cars still driving
    /// by laps, then distance along the racing line, then last checkpoint.
    /// </summary>
    public static int Compare(Racer a, Racer b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Finished || b.Finished)
        {
            if (a.Finished && b.Finished)
            {
                // Cars through in the same step share a time and go in car order, as in the standings.
                var t = b.FinishTime.CompareTo(a.FinishTime);
                return t != 0 ? t : b.Index.CompareTo(a.Index);
            }
            return a.Finished ? 1 : -1;
        }
        if (a.Laps != b.Laps)
        {
            return a.Laps.CompareTo(b.Laps);
        }
        if (a.Distance != b.Distance)
        {
            return a.Distance.CompareTo(b.Distance);
        }
        return a.LastCheckPoint.CompareTo(b.LastCheckPoint);
    }

    /// <summary>A car's live place 1 … 6, or 0 while it is level with another car (the position then stands).</summary>
    public int LivePlace(Racer racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        var place = 1;
        foreach (var other in _racers)
        {
            if (other == racer)
            {
                continue;
            }
            var c = Compare(other, racer);
            if (c == 0)
            {
                return 0;
            }
            if (c > 0)
            {
                place++;
            }
        }
        return place;
    }

    /// <summary>Every opponent still driving gets the player's time plus (1064 − its last checkpoint) seconds.</summary>
    public void FillInTimes()
    {
        for (var i = 1; i < _racers.Length; i++)
        {
            var r = _racers[i];
            if (r.FinishTime == 0)
            {
                r.FinishTime = Player.FinishTime + (Timer_Script.FillInBase - r.LastCheckPoint);
                r.FilledIn = true;
                r.EstimatedFinish = EstimateFinish(r);
            }
        }
    }

    /// <summary>
    /// When a car still driving would finish: the race clock plus its distance to go along the racing line at its
    /// speed over the last samples; null without a racing line or when it is (nearly) standing.
    /// </summary>
    public float? EstimateFinish(Racer racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (_line is null || !racer.Located)
        {
            return null;
        }
        var speed = racer.RecentSpeed(Time, racer.Distance);
        if (speed is not { } v || v < MinEstimateSpeed)
        {
            return null;
        }
        var toGo = Math.Max(0, ((FinishingCrossing - 1) * LapLength) - racer.Distance);
        return Time + (toGo / v);
    }

    /// <summary>
    /// Pairs the six times with the racer tags and sorts them by time; equal times in car order, except cars still
    /// driving, which keep their running order.
    /// Cars still driving get an estimate text that never reads earlier than the row above.
    /// </summary>
    public void BuildStandings()
    {
        TimePositionArray.Clear();
        TempHash.Clear();
        foreach (var r in _racers)
        {
            TimePositionArray.Add(r.FinishTime);
            // The first car with a time keeps the entry, so a shared time reads as the earlier car.
            TempHash.TryAdd(r.FinishTime, r.RacerTag);
        }
        Standings.Clear();
        Standings.AddRange(_racers);
        Standings.Sort(static (a, b) =>
        {
            var c = a.FinishTime.CompareTo(b.FinishTime);
            if (c == 0 && a.FilledIn && b.FilledIn)
            {
                // Cars still driving with the same filled-in number go in the order they were running.
                c = Compare(b, a);
            }
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        StandingTags.Clear();
        TimePositionArray.Clear();
        var floor = float.MinValue;
        foreach (var r in Standings)
        {
            StandingTags.Add(r.RacerTag);
            TimePositionArray.Add(r.FinishTime);
            if (!r.FilledIn)
            {
                floor = Math.Max(floor, r.FinishTime);
                r.EstimateText = null;
                continue;
            }
            if (r.EstimatedFinish is { } estimate)
            {
                // A hundredth behind the row above at least: an estimate never jumps a car it trails.
                var shown = Math.Max(estimate, floor + 0.01f);
                floor = shown;
                r.EstimateText = Timer_Script.EstimateMark + Timer_Script.FormatTime(shown);
            }
            else
            {
                r.EstimateText = Timer_Script.NotFinishedText;
            }
        }
    }

    /// <summary>The player's place 1 … 6 in the standings, or 0 before they are built.</summary>
    public int PlayerStandingPlace()
    {
        var i = Standings.IndexOf(Player);
        return i < 0 ? 0 : i + 1;
    }
}

/// <summary>One car's row in a <see cref="RaceSession"/>.</summary>
public sealed class Racer
{
    private readonly float[] _sampleTimes = new float[RaceSession.SampleCount];
    private readonly float[] _sampleDistances = new float[RaceSession.SampleCount];
    private int _samples;
    private int _nextSlot;

    internal Racer(int index, string tag, string racerTag)
    {
        Index = index;
        Tag = tag;
        RacerTag = racerTag;
    }

    /// <summary>0 for the player, 1 … 5 for the opponents.</summary>
    public int Index { get; }

    /// <summary>The car's scene tag: "PlayerCar", "enemyCar1" … "enemyCar5".</summary>
    public string Tag { get; }

    /// <summary>The three letters of the standings: "YOU", "ZUX", …</summary>
    public string RacerTag { get; }

    public bool IsPlayer => Index == 0;

    /// <summary>The car's object (null until the race tracker starts).</summary>
    public SceneObject? Car { get; set; }

    /// <summary>Net forward crossings of the finish line.</summary>
    public int Laps { get; set; }

    /// <summary>Number of the checkpoint entered last (0 = none yet).</summary>
    public int LastCheckPoint { get; set; }

    /// <summary>Race time at the finish, in seconds; 0 while still driving (a filled-in number after the race).</summary>
    public float FinishTime { get; set; }

    /// <summary>1 for the first car to finish, 2 for the next, …; 0 while still driving.</summary>
    public int FinishOrder { get; internal set; }

    public bool Finished => FinishOrder > 0;

    /// <summary>Metres along the racing line from the finish line, over every lap (negative on the grid).</summary>
    public float Distance { get; internal set; }

    /// <summary>The finish time was filled in at the player's finish: the car was still driving.</summary>
    public bool FilledIn { get; internal set; }

    /// <summary>For a car still driving at the player's finish: when it would have finished, if that can be told.</summary>
    public float? EstimatedFinish { get; internal set; }

    /// <summary>For a car still driving at the player's finish: what the results show in place of its time.</summary>
    public string? EstimateText { get; internal set; }

    internal int BestLaps { get; set; }
    internal float LapStartedAt { get; set; }
    internal int Segment { get; set; } = -1;
    internal bool Located { get; set; }
    internal float LineAt { get; set; }

    internal void ResetProgress()
    {
        FinishOrder = 0;
        BestLaps = 0;
        LapStartedAt = 0;
        Distance = 0;
        Located = false;
        Segment = -1;
        _samples = 0;
        _nextSlot = 0;
    }

    internal void Sample(float time)
    {
        _sampleTimes[_nextSlot] = time;
        _sampleDistances[_nextSlot] = Distance;
        _nextSlot = (_nextSlot + 1) % _sampleTimes.Length;
        _samples = Math.Min(_samples + 1, _sampleTimes.Length);
    }

    /// <summary>Metres a second between the oldest kept sample and now, or null with no sample old enough.</summary>
    internal float? RecentSpeed(float now, float distanceNow)
    {
        if (_samples == 0)
        {
            return null;
        }
        var oldest = _samples < _sampleTimes.Length ? 0 : _nextSlot;
        var dt = now - _sampleTimes[oldest];
        if (dt < RaceSession.SampleSeconds)
        {
            return null;
        }
        return (distanceNow - _sampleDistances[oldest]) / dt;
    }
}
