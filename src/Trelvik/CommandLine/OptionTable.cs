using System.CommandLine;

namespace Trelvik.CommandLine;

/// <summary>
/// A command's options, each added once together with how its value lands in the command's settings record
/// <typeparamref name="T"/>. An option left out of the command line leaves the record's own default.
/// </summary>
internal sealed class OptionTable<T>(Command command) where T : class
{
    readonly List<Func<T, ParseResult, T>> _apply = [];

    public Command Command { get; } = command;

    /// <summary>Adds <paramref name="option"/> to the command; when given, <paramref name="apply"/> puts its value in the record.</summary>
    public Option<V> Add<V>(Option<V> option, Func<T, V, T> apply)
    {
        Command.Options.Add(option);
        _apply.Add((settings, parsed) => parsed.GetResult(option) is { Implicit: false } ? apply(settings, parsed.GetValue(option)!) : settings);
        return option;
    }

    /// <summary>Adds the command's argument <paramref name="argument"/>; when given, <paramref name="apply"/> puts its value in the record.</summary>
    public Argument<V> Add<V>(Argument<V> argument, Func<T, V, T> apply)
    {
        Command.Arguments.Add(argument);
        _apply.Add((settings, parsed) => parsed.GetResult(argument) is { Implicit: false } ? apply(settings, parsed.GetValue(argument)!) : settings);
        return argument;
    }

    /// <summary>Adds a rule across options, checked once they are all read; it returns the problem, or null.</summary>
    public void Check(Func<ParseResultView, string?> rule)
        => Command.Validators.Add(result =>
        {
            if (rule(new ParseResultView(result)) is { } problem) result.AddError(problem);
        });

    /// <summary>The settings the parsed command line asks for, starting from <paramref name="defaults"/>.</summary>
    public T Bind(ParseResult parsed, T defaults)
    {
        var settings = defaults;
        foreach (var apply in _apply) settings = apply(settings, parsed);
        return settings;
    }
}

/// <summary>What a rule across options may ask: whether an option was given, and the value it was given.</summary>
internal readonly struct ParseResultView(System.CommandLine.Parsing.CommandResult result)
{
    public bool Given(Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>The option's value when it was given and reads, else <paramref name="fallback"/> (a value that does not read has its own message).</summary>
    public V ValueOr<V>(Option<V> option, V fallback)
    {
        if (!Given(option) || result.GetResult(option) is not { } given) return fallback;
        try
        {
            return given.GetValueOrDefault<V>() ?? fallback;
        }
        catch (InvalidOperationException)
        {
            return fallback;
        }
    }
}
