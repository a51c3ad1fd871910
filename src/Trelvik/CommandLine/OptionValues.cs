using System.CommandLine;
using System.Globalization;
using Trelvik.Engine;

namespace Trelvik.CommandLine;

/// <summary>
/// Makers of options whose values are read and checked here, so every option refuses bad input in the same words:
/// "--x needs …, not 'v'.", "--x needs a value." or "--x takes no value".
/// </summary>
internal static class OptionValues
{
    public delegate bool Reader<TValue>(string text, out TValue value);

    /// <summary>An option with one value, read by <paramref name="read"/>; <paramref name="needs"/> says what it takes.</summary>
    public static Option<TValue> Value<TValue>(string name, string helpName, string description, string needs, Reader<TValue> read)
        => new(name)
        {
            HelpName = helpName,
            Arity = ArgumentArity.ExactlyOne,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                // An option name where the value should be: the value was left out.
                if (text.StartsWith("--", StringComparison.Ordinal)) result.AddError(NeedsValue(name));
                else if (read(text, out var value)) return value;
                else result.AddError($"{name} needs {needs}, not '{Shown(text)}'.");
                return default!;
            },
        };

    /// <summary>An option that is there or not, with no value of its own.</summary>
    public static Option<bool> Flag(string name, string description)
        => new(name) { Description = description, Arity = ArgumentArity.Zero };

    public static Option<int> Int(string name, string helpName, string description, int min, int max, string? needs = null)
        => Value(name, helpName, description, needs ?? $"a whole number from {min} to {max}",
            (string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min && v <= max);

    public static Option<double> Number(string name, string helpName, string description, string needs, Func<double, bool> allowed)
        => Value(name, helpName, description, needs,
            (string s, out double v) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && allowed(v));

    public static Option<string> Words(string name, string helpName, string description, string needs, Func<string, bool> allowed)
        => Value(name, helpName, description, needs, (string s, out string v) =>
        {
            v = s;
            return s.Length > 0 && s.IndexOf('\0') < 0 && allowed(s);
        });

    /// <summary>An option taking on or off (or true/false, 1/0, yes/no). Not a bool: an option of bools takes only true or false.</summary>
    public static Option<Toggle> OnOff(string name, string description)
        => Value(name, "on|off", description, "on or off", (string s, out Toggle v) =>
        {
            Toggle? read = s.ToLowerInvariant() switch { "on" or "true" or "1" or "yes" => Toggle.On, "off" or "false" or "0" or "no" => Toggle.Off, _ => null };
            v = read ?? Toggle.Off;
            return read is not null;
        });

    public enum Toggle { Off, On }

    public static string NeedsValue(string name) => $"{name} needs a value.";

    /// <summary>A value as it may be shown in a message: what would not print is escaped (see <see cref="SafeText"/>).</summary>
    public static string Shown(string text) => SafeText.Of(text, 80);
}
