/*
 * Holds the parsed options and the table that ties each switch to its property. Program.Main
 * parses the arguments through Set, then reads the properties to decide which parts run; nothing
 * here starts a measurement. A new option needs a property, an Add entry whose lambda stores the
 * value, and a place in Main that reads it.
 */
using Redline.Cli;

namespace Redline.Bench;

/// <summary>The benchmark's command line: each part it can measure, with its check and help text.</summary>
public sealed class BenchOptions
{
    public const int DefaultAiRaces = 20;

    public int Races { get; set; } = 1;
    public bool Speed { get; set; }
    public bool Alloc { get; set; }
    /// <summary>
    /// Null means the option was not given; Main turns that into 0 races and skips the part, unless
    /// --all asks for DefaultAiRaces.
    /// </summary>
    public int? AiRaces { get; set; }
    /// <summary>
    /// Null skips the part; --all does not switch this one on.
    /// </summary>
    public int? DrivingRaces { get; set; }
    public bool Memory { get; set; }
    public bool Records { get; set; }
    /// <summary>
    /// Parsing sets this flag alone and leaves the other properties as they were; Main works out
    /// from it which parts to add.
    /// </summary>
    public bool All { get; set; }
    /// <summary>
    /// Also drops the memory figures that otherwise close a run, unless --memory or --all asks for
    /// them.
    /// </summary>
    public bool Only { get; set; }
    /// <summary>
    /// Passed on to AiQuality.Run, where 1 keeps the races in this process.
    /// </summary>
    public int Jobs { get; set; } = Environment.ProcessorCount;
    public bool Parallel { get; set; }
    /// <summary>
    /// Kept as raw text: Main splits and checks it, and a value here runs the --parallel part even
    /// without that flag.
    /// </summary>
    public string? Processes { get; set; }

    public static OptionSet<BenchOptions> Set { get; } = new OptionSet<BenchOptions>("Redline.Bench", "Headless figures for docs/performance.md.")
        .Add(OptionKit.Whole("--races", "N", "autopilot races per track in the default part", 1, 1000, 1), (o, v) => o.Races = v)
        .Add(OptionKit.Flag("--speed",
            "headless race speed: after eight warm-up races, the best of three two-lap races per track of the player's car on the autopilot and five AI opponents, in simulated race seconds per wall second"),
            (o, v) => o.Speed = v)
        .Add(OptionKit.Flag("--alloc",
            "managed bytes allocated per frame in a race after warm-up (10 s into the race to the player's finish, without the frame that builds the results), with the allocated types the runtime's allocation ticks name most"),
            (o, v) => o.Alloc = v)
        .Add(OptionKit.OptionalWhole("--ai", "N",
            $"AI quality: N seeded races per track (default {DefaultAiRaces}, seeds 1 … N), every car racing until all six have finished; a table per track of finishers, stuck spells, position changes, spread of finish times and mean lap time",
            1, 10_000, DefaultAiRaces), (o, v) => o.AiRaces = v)
        .Add(OptionKit.OptionalWhole("--driving", "N",
            $"driving quality: N seeded races per track (default {DefaultAiRaces}) with a wall rider (full throttle, no brakes), the autopilot at the opponents' skill and a keyboard bot; one line per track: driving TRACK wallrider=SECONDS autopilot=SECONDS bot=PLACE spread=PERCENT swaps=COUNT resets=COUNT",
            1, 10_000, DefaultAiRaces), (o, v) => o.DrivingRaces = v)
        .Add(OptionKit.Whole("--jobs", "N", "worker processes the --ai races share out over (default: one per logical core)", 1, 1024,
            Environment.ProcessorCount), (o, v) => o.Jobs = v)
        .Add(OptionKit.Flag("--parallel",
            "races a minute with 1, 4 and every core busy: each worker process races eight two-lap races (two per track) to the player's finish, start-up included"),
            (o, v) => o.Parallel = v)
        .Add(OptionKit.Text("--processes", "LIST", "the worker process counts of --parallel, comma-separated (such as 1,2,8)"), (o, v) => o.Processes = v)
        .Add(OptionKit.Flag("--records",
            "records: ghost and replay bytes per second of race, frame time and bytes with and without the recorder (same-seed races in alternating pairs), the finish frame that writes the files, and the record check's headless replay time"),
            (o, v) => o.Records = v)
        .Add(OptionKit.Flag("--memory", "peak working set and managed heap after the parts that ran"), (o, v) => o.Memory = v)
        .Add(OptionKit.Flag("--all", "--speed --alloc --ai --records --memory"), (o, v) => o.All = v)
        .Add(OptionKit.Flag("--only", "skip the default part"), (o, v) => o.Only = v);
}
