using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Redline.Cli;

/// <summary>
/// A program's command line in one place: each option with its check and where its value goes. Parsing,
/// <c>--help</c> and the options table of the documentation all come from this one list.
/// </summary>
/// <typeparam name="T">What the command line fills in (the program's launch choices).</typeparam>
public sealed class OptionSet<T> where T : new()
{
    private readonly RootCommand _root;
    private readonly List<Action<ParseResult, T>> _binders = [];
    private readonly List<Option> _options = [];
    private readonly HashSet<Option> _runs = [];

    public OptionSet(string program, string description)
    {
        Program = program;
        _root = new RootCommand(description);
        // Only our own options: no built-in --version (a program adds its own) and no [directives].
        _root.Directives.Clear();
        for (var i = _root.Options.Count - 1; i >= 0; i--)
        {
            if (_root.Options[i] is VersionOption)
            {
                _root.Options.RemoveAt(i);
            }
        }
    }

    /// <summary>The program's name in messages and in the usage line.</summary>
    public string Program { get; }

    /// <summary>Every option in the order added (without --help).</summary>
    public IReadOnlyList<Option> Options => _options;

    /// <summary>Add an option; <paramref name="apply"/> stores its value (or its default) into the choices.</summary>
    public OptionSet<T> Add<TValue>(Option<TValue> option, Action<T, TValue> apply)
    {
        ArgumentNullException.ThrowIfNull(option);
        ArgumentNullException.ThrowIfNull(apply);
        _root.Options.Add(option);
        _options.Add(option);
        _binders.Add((result, target) =>
        {
            if (option.HasDefaultValue || result.GetResult(option) is not null)
            {
                apply(target, result.GetValue(option)!);
            }
        });
        return this;
    }

    /// <summary>Options of which at most one may be given (each starts a run of its own kind).</summary>
    public OptionSet<T> OneOf(params Option[] options)
    {
        _runs.UnionWith(options);
        _root.Validators.Add(r =>
        {
            var given = options.Where(o => r.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToList();
            if (given.Count > 1)
            {
                r.AddError($"{OptionKit.Together(given)} can't be used together");
            }
        });
        return this;
    }

    /// <summary>
    /// A run of its own kind that uses only some options: any other given beside it is an error rather than
    /// quietly doing nothing.
    /// </summary>
    public OptionSet<T> OnlyWith(Option run, params Option[] used)
    {
        ArgumentNullException.ThrowIfNull(run);
        _root.Validators.Add(r =>
        {
            if (r.GetResult(run) is not { Implicit: false })
            {
                return;
            }
            // Two runs at once are OneOf's to report.
            var unused = _options.Where(o => !_runs.Contains(o) && !used.Contains(o) && r.GetResult(o) is { Implicit: false }).Select(o => o.Name).ToList();
            if (unused.Count > 0)
            {
                r.AddError($"{run.Name} doesn't use {OptionKit.Together(unused)}");
            }
        });
        return this;
    }

    /// <summary>Read a command line. Errors hold one sentence for each problem; with any, the choices are not filled in.</summary>
    public ParsedOptions<T> Parse(IReadOnlyList<string> args)
    {
        // Every word is taken as it stands: no "@file" expands into more options.
        var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var errors = new List<string>();
        foreach (var token in result.UnmatchedTokens)
        {
            errors.Add(token.StartsWith('-') ? $"unknown option {OptionKit.Quoted(token)}" : $"unexpected {OptionKit.Quoted(token)} (values follow their option)");
        }
        foreach (var e in result.Errors)
        {
            if (result.UnmatchedTokens.Any(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal)))
            {
                continue;
            }
            // The parser's own sentences may carry a word as typed.
            var message = new string([.. e.Message.Select(c => char.IsControl(c) ? '?' : c)]);
            // The parser's own sentences for a missing or repeated value, in the words of ours.
            errors.Add(e.SymbolResult is OptionResult o && !e.Message.StartsWith(o.Option.Name, StringComparison.Ordinal)
                ? o.Tokens.Count == 0 ? $"{o.Option.Name} needs a value" : o.Tokens.Count > 1 ? $"{o.Option.Name} is given more than once" : message
                : message);
        }
        var help = result.Action is System.CommandLine.Help.HelpAction;
        var target = new T();
        if (errors.Count == 0 && !help)
        {
            foreach (var bind in _binders)
            {
                bind(result, target);
            }
        }
        return new ParsedOptions<T>(target, errors.Distinct(StringComparer.Ordinal).ToList(), help);
    }

    /// <summary>
    /// The usual handling of a parsed command line: --help prints the help (exit code 0), errors print one line
    /// each (exit code 2); null means the program goes on with the choices.
    /// </summary>
    public int? Report(ParsedOptions<T> parsed, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (parsed.Help)
        {
            output.Write(HelpText());
            return 0;
        }
        if (parsed.Errors.Count == 0)
        {
            return null;
        }
        foreach (var e in parsed.Errors)
        {
            error.WriteLine($"{Program}: {e} (see {Program} --help)");
        }
        return 2;
    }

    /// <summary>The --help text.</summary>
    public string HelpText()
    {
        using var w = new StringWriter();
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = w, Error = w });
        return w.ToString().Replace(AppDomain.CurrentDomain.FriendlyName, Program, StringComparison.Ordinal);
    }

    /// <summary>A Markdown table of every option and what it does, for the documentation.</summary>
    public string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| Option | Default | What it does |\n|---|---|---|\n");
        foreach (var o in _options)
        {
            var names = string.Join(", ", new[] { o.Name }.Concat(o.Aliases.Order(StringComparer.Ordinal)).Select(n => Usage(n, o)));
            var byDefault = o.HasDefaultValue && o.Arity.MaximumNumberOfValues > 0 ? "`" + Convert.ToString(o.GetDefaultValue(), CultureInfo.InvariantCulture) + "`" : "";
            sb.Append("| ").Append(names).Append(" | ").Append(byDefault).Append(" | ")
                .Append(o.Description?.Replace("|", "\\|", StringComparison.Ordinal)).Append(" |\n");
        }
        return sb.ToString();
    }

    private static string Usage(string name, Option o)
    {
        var value = o.Arity.MaximumNumberOfValues == 0 ? "" : " " + (o.HelpName ?? "VALUE");
        if (o.Arity.MinimumNumberOfValues == 0 && o.Arity.MaximumNumberOfValues > 0)
        {
            value = " [" + value.Trim() + "]";
        }
        return "`" + name + value.Replace("|", "\\|", StringComparison.Ordinal) + "`";
    }
}

/// <summary>What a command line chose, the problems found in it, and whether it asked for --help.</summary>
public sealed record ParsedOptions<T>(T Options, IReadOnlyList<string> Errors, bool Help);
