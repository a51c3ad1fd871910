using System.Text;

namespace Trelvik.Game;

/// <summary>How a battle's start is laid out.</summary>
public enum BattleCodeKind : byte
{
    /// <summary>The random start: six sides, fifteen neutral towers, five to fourteen obstacles drawn.</summary>
    Random = 0,

    /// <summary>A start with the sides, neutral towers and obstacles chosen.</summary>
    Custom = 1,
}

/// <summary>
/// A battle's start as a short text that players can pass on: the seed the battle's generator starts from and,
/// for a custom start, its counts. The same code lays out the same battle on every machine.
/// <para>A code is twelve symbols of a 32-letter alphabet (digits and capitals without I, L, O and U, so that none
/// can be taken for another), shown in three groups of four: the code's version, ten symbols of payload and a check
/// symbol (Luhn mod 32), which catches every single mistyped symbol and every swap of two neighbours but that of 0 and Z. Reading
/// accepts lower case, spaces and dashes anywhere, and the look-alikes O for 0 and I or L for 1.</para>
/// </summary>
public sealed record BattleCode
{
    public const int Version = 1;
    public const int Symbols = 12;

    /// <summary>The longest text <see cref="TryParse"/> looks at; anything longer is refused unread.</summary>
    public const int MaxInputLength = 64;

    const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    const int DrawnObstacles = 63;

    public BattleCodeKind Kind { get; init; }
    public int Seed { get; init; }

    /// <summary>The player plus the computers, 1 to 6 (a random start: 6).</summary>
    public int Factions { get; init; } = 6;

    /// <summary>Neutral towers, 0 to 60 (a random start: 15).</summary>
    public int Neutrals { get; init; } = 15;

    /// <summary>Obstacles, 0 to 60; none for a random start, which draws them from its seed.</summary>
    public int? Obstacles { get; init; }

    public const int MaxCount = 60;

    /// <summary>The random start of <paramref name="seed"/>: what <c>--random-battle --seed</c> plays.</summary>
    public static BattleCode RandomStart(int seed) => new() { Kind = BattleCodeKind.Random, Seed = seed };

    /// <summary>A start with the counts chosen, laid out from <paramref name="seed"/>.</summary>
    public static BattleCode CustomStart(int seed, int factions, int neutrals, int obstacles)
    {
        if (factions is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(factions));
        if (neutrals is < 0 or > MaxCount) throw new ArgumentOutOfRangeException(nameof(neutrals));
        if (obstacles is < 0 or > MaxCount) throw new ArgumentOutOfRangeException(nameof(obstacles));
        return new() { Kind = BattleCodeKind.Custom, Seed = seed, Factions = factions, Neutrals = neutrals, Obstacles = obstacles };
    }

    /// <summary>The code in three groups of four, like <c>1K7Q-M2ZP-9X4A</c>.</summary>
    public override string ToString()
    {
        var symbols = Encode();
        return $"{symbols[..4]}-{symbols[4..8]}-{symbols[8..]}";
    }

    string Encode()
    {
        ulong payload = (ulong)Kind
            | (ulong)(uint)Seed << 1
            | (ulong)(Factions - 1) << 33
            | (ulong)Neutrals << 36
            | (ulong)(Obstacles ?? DrawnObstacles) << 42;
        var values = new int[Symbols];
        values[0] = Version;
        for (var i = 0; i < 10; i++) values[1 + i] = (int)(payload >> (5 * i) & 31);
        values[Symbols - 1] = CheckValue(values.AsSpan(0, Symbols - 1));
        var text = new StringBuilder(Symbols);
        foreach (var v in values) text.Append(Alphabet[v]);
        return text.ToString();
    }

    /// <summary>
    /// Reads a code as a player typed or pasted it. False with a sentence saying what is wrong: nothing typed, too
    /// few or too many symbols, a symbol no code uses, a mistyped symbol (the check does not match), a code of
    /// another version, or one that names no battle. A code is never read as a different battle than it was made for.
    /// </summary>
    public static bool TryParse(string? text, out BattleCode code, out BattleCodeProblem problem)
    {
        code = RandomStart(0);
        problem = default;
        if (text is null || text.Length > MaxInputLength)
        {
            problem = text is null ? new(BattleCodeError.Empty) : new(BattleCodeError.Length, text.Length);
            return false;
        }
        var values = new List<int>(Symbols);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is ' ' or '-' or '\t') continue;
            var v = ValueOf(c);
            if (v < 0)
            {
                problem = new(BattleCodeError.Symbol, values.Count + 1, c);
                return false;
            }
            values.Add(v);
        }
        if (values.Count == 0) { problem = new(BattleCodeError.Empty); return false; }
        if (values.Count != Symbols) { problem = new(BattleCodeError.Length, values.Count); return false; }
        if (CheckValue(values.ToArray().AsSpan(0, Symbols - 1)) != values[Symbols - 1])
        {
            problem = new(BattleCodeError.Check);
            return false;
        }
        if (values[0] != Version) { problem = new(BattleCodeError.Version, values[0]); return false; }
        ulong payload = 0;
        for (var i = 0; i < 10; i++) payload |= (ulong)values[1 + i] << (5 * i);
        var kind = (int)(payload & 1);
        var seed = (int)(uint)(payload >> 1);
        var factions = (int)(payload >> 33 & 7) + 1;
        var neutrals = (int)(payload >> 36 & 63);
        var obstacles = (int)(payload >> 42 & 63);
        var spare = payload >> 48;
        var fits = spare == 0 && kind switch
        {
            0 => factions == 6 && neutrals == 15 && obstacles == DrawnObstacles,
            _ => factions <= 6 && neutrals <= MaxCount && obstacles <= MaxCount,
        };
        if (!fits) { problem = new(BattleCodeError.NoBattle); return false; }
        code = kind == 0 ? RandomStart(seed) : CustomStart(seed, factions, neutrals, obstacles);
        return true;
    }

    static int ValueOf(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c == 'O') return 0;
        if (c is 'I' or 'L') return 1;
        return c < 128 ? Alphabet.IndexOf(c) : -1;
    }

    // Luhn mod 32: from the right, every second value doubled and its "digits" in base 32 added.
    static int CheckValue(ReadOnlySpan<int> values)
    {
        var sum = 0;
        var factor = 2;
        for (var i = values.Length - 1; i >= 0; i--)
        {
            var addend = factor * values[i];
            sum += addend / 32 + addend % 32;
            factor = factor == 2 ? 1 : 2;
        }
        return (32 - sum % 32) % 32;
    }
}

/// <summary>Why a text is no battle code.</summary>
public enum BattleCodeError : byte
{
    Empty,
    Length,
    Symbol,
    Check,
    Version,
    NoBattle,
}

/// <summary>What is wrong with a typed battle code, and where.</summary>
/// <param name="Number">The symbols counted (<see cref="BattleCodeError.Length"/>), the place of the symbol
/// (<see cref="BattleCodeError.Symbol"/>) or the version read (<see cref="BattleCodeError.Version"/>).</param>
/// <param name="Character">The symbol no code uses.</param>
public readonly record struct BattleCodeProblem(BattleCodeError Error, int Number = 0, char Character = '\0')
{
    /// <summary>The problem in one sentence, in English or Chinese; it quotes only printable ASCII of what was typed.</summary>
    public string Describe(bool english)
    {
        var shown = Character is >= '!' and <= '~' ? $"'{Character}'" : $"U+{(int)Character:X4}";
        var (key, args) = Error switch
        {
            BattleCodeError.Empty => (词条.BattleCodeEmpty, Array.Empty<object>()),
            BattleCodeError.Length => (词条.BattleCodeLength, new object[] { BattleCode.Symbols, Number }),
            BattleCodeError.Symbol => (词条.BattleCodeSymbol, new object[] { Number, shown }),
            BattleCodeError.Check => (词条.BattleCodeCheck, Array.Empty<object>()),
            BattleCodeError.Version => (词条.BattleCodeVersion, new object[] { Number, BattleCode.Version }),
            _ => (词条.BattleCodeNoBattle, Array.Empty<object>()),
        };
        var row = 语言.行(key);
        var text = row is { } r ? english ? r.英 : r.中 : key.ToString();
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
    }
}
