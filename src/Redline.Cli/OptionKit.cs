using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Redline.Cli;

/// <summary>
/// Typed command-line options whose parsers check the value and say what is wrong with it in one sentence.
/// A value that fails its check is an error of the whole command line, never quietly replaced by the default.
/// </summary>
public static class OptionKit
{
    /// <summary>An on/off switch that takes no value.</summary>
    public static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    public static Option<long?> Whole(string name, string helpName, string description, long min, long max) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r => ParseWhole(r, name, min, max),
        };

    /// <summary>A whole number with a default, shown in --help.</summary>
    public static Option<int> Whole(string name, string helpName, string description, int min, int max, int defaultValue) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = r => (int)(ParseWhole(r, name, min, max) ?? defaultValue),
        };

    /// <summary>
    /// A whole number that may be left out after the option: the option alone means <paramref name="whenBare"/>.
    /// </summary>
    public static Option<int?> OptionalWhole(string name, string helpName, string description, int min, int max, int whenBare) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? whenBare : (int?)ParseWhole(r, name, min, max),
        };

    /// <summary>A finite number above 0 and at most <paramref name="max"/>; null when not given.</summary>
    public static Option<double?> Positive(string name, string helpName, string description, double max) =>
        Valued<double?>(name, helpName, description, (r, v) =>
        {
            if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0 && d <= max)
            {
                return d;
            }
            r.AddError(max == double.MaxValue ? $"{name} needs a number above 0, not {Quoted(v)}"
                : string.Create(CultureInfo.InvariantCulture, $"{name} needs a number above 0 and at most {max:0.###}, not {Quoted(v)}"));
            return null;
        });

    /// <summary>One of a fixed set of words (matched exactly).</summary>
    public static Option<string> Choice(string name, string description, string defaultValue, params string[] choices) =>
        Choice(name, string.Join('|', choices), description, defaultValue, choices);

    /// <summary>One of a fixed set of words, with the name --help shows for the value.</summary>
    public static Option<string> Choice(string name, string helpName, string description, string? defaultValue, IReadOnlyList<string> choices)
    {
        var option = new Option<string>(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                if (Token(r, name) is not { } v)
                {
                    return defaultValue!;
                }
                if (choices.Contains(v, StringComparer.Ordinal))
                {
                    return v;
                }
                r.AddError($"{name} must be {Either(choices)}, not {Quoted(v)}");
                return defaultValue!;
            },
        };
        if (defaultValue is not null)
        {
            option.DefaultValueFactory = _ => defaultValue;
        }
        return option;
    }

    /// <summary>A file or directory name, or any other text that must not be empty; null when not given.</summary>
    public static Option<string?> Text(string name, string helpName, string description) =>
        Valued<string?>(name, helpName, description, (r, v) =>
        {
            if (string.IsNullOrWhiteSpace(v))
            {
                r.AddError($"{name} needs a value that isn't empty");
                return null;
            }
            return v;
        });

    /// <summary>A value of the form WIDTHxHEIGHT within the given bounds; null when not given.</summary>
    public static Option<(int Width, int Height)?> Size(string name, string description, int minWidth, int minHeight, int max) =>
        Valued<(int Width, int Height)?>(name, "WxH", description, (r, v) =>
        {
            var parts = v.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w >= minWidth && h >= minHeight && w <= max && h <= max)
            {
                return (w, h);
            }
            r.AddError($"{name} needs WIDTHxHEIGHT from {minWidth}x{minHeight} to {max}x{max}, not {Quoted(v)}");
            return null;
        });

    /// <summary>
    /// An option of one value read by <paramref name="read"/>, which adds an error for a value it refuses;
    /// the default of <typeparamref name="TValue"/> when the option isn't given.
    /// </summary>
    public static Option<TValue> Valued<TValue>(string name, string helpName, string description, Func<ArgumentResult, string, TValue> read) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r => Token(r, name) is { } v ? read(r, v) : default!,
        };

    /// <summary>
    /// A value as a message shows it: in quotes, control characters (terminal escapes) written as \uXXXX, and cut
    /// short when it is long.
    /// </summary>
    public static string Quoted(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        const int Longest = 80;
        var sb = new System.Text.StringBuilder("\"");
        foreach (var c in value.Length > Longest ? value[..Longest] : value)
        {
            if (char.IsControl(c))
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.Append(value.Length > Longest ? "…\"" : "\"").ToString();
    }

    /// <summary>"a, b or c".</summary>
    public static string Either(IReadOnlyList<string> words) => Listed(words, " or ");

    /// <summary>"a, b and c".</summary>
    public static string Together(IReadOnlyList<string> words) => Listed(words, " and ");

    private static string Listed(IReadOnlyList<string> words, string beforeLast) =>
        words.Count <= 1 ? string.Join("", words) : string.Join(", ", words.Take(words.Count - 1)) + beforeLast + words[^1];

    private static long? ParseWhole(ArgumentResult r, string name, long min, long max)
    {
        if (Token(r, name) is not { } v)
        {
            return null;
        }
        if (long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return n;
        }
        r.AddError(min <= int.MinValue && max >= int.MaxValue ? $"{name} needs a whole number, not {Quoted(v)}"
            : max >= int.MaxValue ? $"{name} needs a whole number of at least {min}, not {Quoted(v)}"
            : $"{name} needs a whole number from {min} to {max}, not {Quoted(v)}");
        return null;
    }

    // The option's one value. A value that looks like another option means this one's value was left out:
    // "--scene --headless" must not start in a scene called "--headless".
    private static string? Token(ArgumentResult r, string name)
    {
        if (r.Tokens.Count == 0)
        {
            return null;
        }
        var v = r.Tokens[0].Value;
        if (v.StartsWith("--", StringComparison.Ordinal))
        {
            r.AddError($"{name} needs a value");
            return null;
        }
        return v;
    }
}
