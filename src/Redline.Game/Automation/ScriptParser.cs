using System.Globalization;
using Redline.Platform.Input;

namespace Redline.Game.Automation;

/// <summary>Reads a script: one command a line, '#' starts a comment, blank lines are skipped.</summary>
public static class ScriptParser
{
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
    };

    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].Trim();
            if (raw.Length == 0 || raw.StartsWith('#'))
            {
                continue;
            }
            list.Add(ParseLine(i + 1, raw));
        }
        return list;
    }

    private static ScriptCommand ParseLine(int line, string raw)
    {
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
        var cmd = new ScriptCommand(line, verb, args) { Rest = rest };
        Validate(cmd);
        return cmd;
    }

    // Scene names hold spaces ("Race_Track 3"), so a scene command's optional timeout is its last number;
    // expect-text keeps everything after the object name as the text.
    private static List<string> SplitArgs(string verb, string rest)
    {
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
                return [words[0], Unquote(rest[words[0].Length..].Trim())];
            case "log":
                return rest.Length == 0 ? [] : [rest];
            default:
                return words;
        }
    }

    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static string Describe((int Min, int Max) a) =>
        a.Min == a.Max ? a.Min.ToString(CultureInfo.InvariantCulture) : a.Max == int.MaxValue ? $"at least {a.Min}" : $"{a.Min} to {a.Max}";

    private static void Validate(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                Seconds(c, 0);
                break;
            case "frames":
                if (!int.TryParse(c.Arg(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                {
                    throw new ScriptParseException(c.Line, $"\"{c.Arg(0)}\" is not a frame count");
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
                KeyOf(c, 0);
                Seconds(c, 1);
                break;
            case "set" or "expect-key":
                Int(c, 1);
                break;
            case "autopilot":
                if (c.Arg(0) is not ("on" or "off") && (!TryNumber(c.Arg(0), out var skill) || skill < 0 || skill > 2))
                {
                    throw new ScriptParseException(c.Line, $"autopilot takes on, off or a skill from 0 to 2, not \"{c.Arg(0)}\"");
                }
                break;
            case "setf":
                if (!TryNumber(c.Arg(1), out _))
                {
                    throw new ScriptParseException(c.Line, $"\"{c.Arg(1)}\" is not a number");
                }
                break;
        }
    }

    public static float Seconds(ScriptCommand c, int i)
    {
        if (!TryNumber(c.Arg(i), out var s) || s < 0)
        {
            throw new ScriptParseException(c.Line, $"\"{c.Arg(i)}\" is not a number of seconds");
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

    public static Key KeyOf(ScriptCommand c, int i)
    {
        var name = c.Arg(i);
        if (string.Equals(name, "back", StringComparison.OrdinalIgnoreCase))
        {
            return Key.Escape;
        }
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(name, out _))
        {
            return k;
        }
        throw new ScriptParseException(c.Line, $"unknown key \"{name}\" (keys: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
    }

    /// <summary>A number already checked by the parser.</summary>
    public static float Number(string s) => TryNumber(s, out var v) ? v : 0;

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
