/*
 * Turns script text into a list of ScriptCommand records, or throws ScriptParseException carrying
 * the number of the first bad line. ParseFile reads a bounded amount and hands it to Parse, which
 * goes line by line: ParseLine looks the command up in Arity, SplitArgs groups the words into
 * arguments and Validate tries their values out. Several converters Validate uses are public
 * because ScriptRunner calls them again on the same records when a command runs, so both sides
 * share one set of ranges and names. Nothing is kept between calls; the two tables are only read.
 */
using System.Globalization;
using Redline.Platform.Input;

namespace Redline.Game.Automation;

/// <summary>
/// Reads a script: one command a line, '#' starts a comment, blank lines are skipped. Everything is checked here,
/// before the first command runs: a bad line is refused with its number.
/// </summary>
public static class ScriptParser
{
    /// <summary>The largest script read, in characters: far more than any script written by hand.</summary>
    public const int MaxChars = 256 * 1024;

    /// <summary>The longest wait, hold or timeout a line may ask for: an hour of game time.</summary>
    public const float MaxSeconds = 3600;

    /// <summary>The most frames one "frames" line may let run (an hour at 60 frames a second).</summary>
    public const int MaxFrames = (int)MaxSeconds * 60;

    /// <summary>
    /// Fewest and most arguments per command, counted after SplitArgs has grouped the words, so a
    /// scene name of two words counts once. The keys are lower case because ParseLine lowers the
    /// command word before the lookup. int.MaxValue means no upper limit. A new command needs an
    /// entry here and a case in ScriptRunner.Step.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1),
        ["frames"] = (1, 1),
        ["scene"] = (1, 2),
        ["load"] = (1, 1),
        ["press"] = (1, 2),
        ["key"] = (1, 1),
        ["hold"] = (2, 2),
        ["set"] = (2, 2),
        ["setf"] = (2, 2),
        ["expect-key"] = (2, 2),
        ["expect-scene"] = (1, 1),
        ["expect-shown"] = (1, 1),
        ["expect-hidden"] = (1, 1),
        ["expect-text"] = (2, int.MaxValue),
        ["screenshot"] = (1, 1),
        ["dump"] = (1, 1),
        ["log"] = (0, int.MaxValue),
        ["quit"] = (0, 0),
        ["autopilot"] = (1, 1),
        ["replay"] = (1, 1),
        ["bind"] = (2, 2),
    };

    /// <summary>Read and parse a script file, reading no more than a script may hold.</summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path, Func<string, bool>? sceneExists = null)
    {
        using var reader = new StreamReader(path);
        var buffer = new char[MaxChars + 1];
        // ReadBlock goes on until the buffer is full or the file ends, so a short read from the
        // stream can't cut the script. At most 262145 characters are taken, however large the file
        // is.
        var read = reader.ReadBlock(buffer, 0, buffer.Length);
        return Parse(new string(buffer, 0, read), sceneExists);
    }

    /// <param name="sceneExists">When given, scene names (load, scene, expect-scene) are checked against it.</param>
    public static IReadOnlyList<ScriptCommand> Parse(string text, Func<string, bool>? sceneExists = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<ScriptCommand>();
        // Skipped lines keep their place in the array, so i + 1 is the line number an editor
        // shows.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var chars = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            // The added 1 stands for the line feed that Split took away. The last line has none,
            // hence the limit of MaxChars + 1: a single line of exactly 262144 characters counts
            // as 262145 and passes.
            chars += lines[i].Length + 1;
            if (chars > MaxChars + 1)
            {
                throw new ScriptParseException(i + 1, $"the script goes on past {MaxChars / 1024} KiB, the most a script may hold");
            }
            var raw = lines[i].Trim();
            // Only a line that begins with '#' is a comment; a '#' further along stays in the
            // arguments. Comments are skipped before the control character check, so it doesn't
            // apply to them.
            if (raw.Length == 0 || raw.StartsWith('#'))
            {
                continue;
            }
            // Text goes to the log and the terminal: no escape sequences or other control characters.
            if (IndexOfControl(raw) is var at and >= 0)
            {
                throw new ScriptParseException(i + 1, string.Create(CultureInfo.InvariantCulture,
                    $"control character U+{(int)raw[at]:X4} in the line; a script is plain text"));
            }
            var cmd = ParseLine(i + 1, raw);
            // SplitArgs has already joined the words of the name, so Arg(0) is the whole scene
            // name without its timeout.
            if (sceneExists is not null && cmd.Verb is "load" or "scene" or "expect-scene" && !sceneExists(cmd.Arg(0)))
            {
                throw new ScriptParseException(cmd.Line, $"no scene \"{cmd.Arg(0)}\"");
            }
            list.Add(cmd);
        }
        return list;
    }

    /// <summary>
    /// Index of the first control character, or -1. Tabs pass because they separate words just as
    /// spaces do.
    /// </summary>
    private static int IndexOfControl(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsControl(s[i]) && s[i] != '\t')
            {
                return i;
            }
        }
        return -1;
    }

    private static ScriptCommand ParseLine(int line, string raw)
    {
        // The line is trimmed and not empty, so the first piece holds at least one character. Only
        // the command word is lowered; the arguments keep their case, which object names and
        // setting keys may need.
        var verb = raw.Split(' ', '\t')[0];
        var rest = raw[verb.Length..].Trim();
        verb = verb.ToLowerInvariant();
        if (!Arity.TryGetValue(verb, out var arity))
        {
            throw new ScriptParseException(line, $"unknown command \"{verb}\"");
        }
        var args = SplitArgs(verb, rest);
        if (args.Count < arity.Min || args.Count > arity.Max)
        {
            throw new ScriptParseException(line, $"\"{verb}\" takes {Describe(arity)} argument(s), got {args.Count}");
        }
        // Rest is the text before splitting, with its inner spacing kept; the log command prints
        // it.
        var cmd = new ScriptCommand(line, verb, args) { Rest = rest };
        Validate(cmd);
        return cmd;
    }

    // Scene names hold spaces ("Race_Track 3"), so a scene command's optional timeout is its last number;
    // expect-text keeps everything after the object name as the text.
    private static List<string> SplitArgs(string verb, string rest)
    {
        // Used for commands whose words are plain arguments. Joining these words again turns a run
        // of spaces or tabs within a name into one space.
        var words = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries).ToList();
        switch (verb)
        {
            case "load":
                return [string.Join(' ', words)];
            case "scene" or "expect-scene" or "press":
                if (words.Count == 0)
                {
                    return words;
                }
                // "scene Race_Track 3 20" becomes the name "Race_Track 3" and the timeout "20". A
                // lone word stays the name even if it is a number, so "press 5" looks for a button
                // called "5". expect-scene doesn't wait and so takes no timeout.
                if (verb != "expect-scene" && words.Count > 1 && TryNumber(words[^1], out _))
                {
                    return [string.Join(' ', words.Take(words.Count - 1)), words[^1]];
                }
                return [string.Join(' ', words)];
            case "expect-text":
                if (words.Count < 2)
                {
                    return words;
                }
                // Cut from rest and not from the words, so that spacing inside the expected text
                // survives.
                return [words[0], Unquote(rest[words[0].Length..].Trim())];
            case "log":
                return rest.Length == 0 ? [] : [rest];
            default:
                return words;
        }
    }

    /// <summary>
    /// Takes off one pair of surrounding quotes, which lets a script expect an empty text or one
    /// with spaces at its ends. A single quote mark on its own is left as it is.
    /// </summary>
    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>
    /// Wording for the error: (2, 2) gives "2", (1, 2) gives "1 to 2" and (2, int.MaxValue) gives
    /// "at least 2".
    /// </summary>
    private static string Describe((int Min, int Max) a) =>
        a.Min == a.Max ? a.Min.ToString(CultureInfo.InvariantCulture) : a.Max == int.MaxValue ? $"at least {a.Min}" : $"{a.Min} to {a.Max}";

    /// <summary>
    /// Runs the conversions for their exceptions and drops the results; the runner converts again
    /// from the text. Commands without a case here, such as dump or expect-shown, take free text.
    /// </summary>
    private static void Validate(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                Seconds(c, 0);
                break;
            case "frames":
                if (!int.TryParse(c.Arg(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > MaxFrames)
                {
                    throw new ScriptParseException(c.Line, $"\"{c.Arg(0)}\" is not a frame count from 0 to {MaxFrames}");
                }
                break;
            case "scene" or "press":
                if (c.Args.Count > 1)
                {
                    Seconds(c, 1);
                }
                break;
            case "key":
                KeyOf(c, 0);
                break;
            case "hold":
                KeysOf(c, 0);
                Seconds(c, 1);
                break;
            case "set" or "expect-key":
                Int(c, 1);
                break;
            case "autopilot":
                // "on" and "off" must be in lower case. A skill may be 0, which still means on:
                // only the word "off" switches the autopilot off.
                if (c.Arg(0) is not ("on" or "off") && (!TryNumber(c.Arg(0), out var skill) || skill < 0 || skill > 2))
                {
                    throw new ScriptParseException(c.Line, $"autopilot takes on, off or a skill from 0 to 2, not \"{c.Arg(0)}\"");
                }
                break;
            case "replay":
                if (c.Arg(0) is not ("start" or "stop"))
                {
                    throw new ScriptParseException(c.Line, $"replay takes start or stop, not \"{c.Arg(0)}\"");
                }
                break;
            case "bind":
                ActionOf(c, 0);
                BindingOf(c, 1);
                break;
            case "setf":
                if (!TryNumber(c.Arg(1), out _))
                {
                    throw new ScriptParseException(c.Line, $"\"{c.Arg(1)}\" is not a number");
                }
                break;
        }
    }

    /// <summary>
    /// Argument i as seconds, both ends of the range allowed. A missing argument arrives as "" and
    /// is refused like any other text that isn't a number.
    /// </summary>
    public static float Seconds(ScriptCommand c, int i)
    {
        if (!TryNumber(c.Arg(i), out var s) || s < 0 || s > MaxSeconds)
        {
            throw new ScriptParseException(c.Line, string.Create(CultureInfo.InvariantCulture,
                $"\"{c.Arg(i)}\" is not a number of seconds from 0 to {MaxSeconds}"));
        }
        return s;
    }

    public static int Int(ScriptCommand c, int i)
    {
        if (!int.TryParse(c.Arg(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new ScriptParseException(c.Line, $"\"{c.Arg(i)}\" is not a whole number");
        }
        return v;
    }

    /// <summary>One key, or several held together joined by "+" ("Up+Left+Space").</summary>
    public static Key[] KeysOf(ScriptCommand c, int i) => [.. c.Arg(i).Split('+').Select(name => KeyNamed(c, name))];

    public static Key KeyOf(ScriptCommand c, int i) => KeyNamed(c, c.Arg(i));

    private static Key KeyNamed(ScriptCommand c, string name)
    {
        // "back" is an extra name for Escape, tried first because it isn't looked up in the enum.
        if (string.Equals(name, "back", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Escape;
        }
        // Enum.TryParse also accepts numbers, so "27" could pass as whichever key has that value;
        // the int.TryParse test leaves names only. An empty name, as in "Up+", fails as well.
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(name, out _))
        {
            return k;
        }
        throw new ScriptParseException(c.Line, $"unknown key \"{name}\" (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
    }

    /// <summary>The driving actions by the names scripts give them.</summary>
    private static readonly Dictionary<string, InputAction> Actions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["accelerate"] = InputAction.Accelerate,
        ["brake"] = InputAction.Brake,
        ["left"] = InputAction.SteerLeft,
        ["right"] = InputAction.SteerRight,
        ["handbrake"] = InputAction.Handbrake,
        ["camera"] = InputAction.Camera,
        ["pause"] = InputAction.Pause,
        ["reset"] = InputAction.Reset,
    };

    public static InputAction ActionOf(ScriptCommand c, int i) =>
        Actions.TryGetValue(c.Arg(i), out var a)
            ? a
            : throw new ScriptParseException(c.Line, $"unknown action \"{c.Arg(i)}\" (actions: {string.Join(", ", Actions.Keys)})");

    /// <summary>A key as "key" names it, or a gamepad button or axis with "Pad" in front ("PadSouth", "PadRightTrigger").</summary>
    public static InputBinding BindingOf(ScriptCommand c, int i) =>
        InputBinding.TryParse(c.Arg(i), out var b)
            ? b
            : throw new ScriptParseException(c.Line, $"unknown key or gamepad input \"{c.Arg(i)}\"");

    /// <summary>A number already checked by the parser.</summary>
    public static float Number(string s) => TryNumber(s, out var v) ? v : 0;

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. Too large a number such as
    /// "1e99" parses to infinity, which IsFinite refuses, so v counts only when the result is true.
    /// </summary>
    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
