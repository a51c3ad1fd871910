using System.CommandLine;
using static Trelvik.CommandLine.OptionValues;

namespace Trelvik.CommandLine;

/// <summary>What the command line asks for: a problem to report, help to show, or a command with its settings to run.</summary>
public sealed class ParsedCommandLine
{
    readonly ParseResult _parsed;
    readonly DefinedCommand _command;

    internal ParsedCommandLine(ParseResult parsed, DefinedCommand command, string commandPath, string? error)
    {
        _parsed = parsed;
        _command = command;
        CommandPath = commandPath;
        Error = error;
    }

    /// <summary>The command the words are for, as typed: "Trelvik" or "Trelvik simulate".</summary>
    public string CommandPath { get; }

    /// <summary>The first problem, or null when the command line is sound.</summary>
    public string? Error { get; }

    /// <summary>True when the command line asks for help (or the version) rather than a command.</summary>
    public bool ShowsHelp => Error is null && _parsed.Action is not null && _parsed.Action != _command.Command.Action;

    /// <summary>The settings record of the command to run (<see cref="LaunchOptions"/>, <see cref="SimulateSettings"/>, …), or null.</summary>
    public object? Settings => Error is null && !ShowsHelp ? _command.Bind(_parsed) : null;

    /// <summary>Reports the problem (exit 2), shows the help (exit 0) or runs the command (its own exit code).</summary>
    public int Invoke(TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        if (Error is not null)
        {
            error.WriteLine($"{CommandPath}: {Error}");
            error.WriteLine($"Run '{CommandPath} --help' for the options.");
            return 2;
        }
        return _parsed.Invoke(new InvocationConfiguration
        {
            Output = output,
            Error = error,
            // Faults are the program's to report, in its own words; signals are the window's to handle.
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        });
    }
}
