/*
 * Pins down the text form of a battle code: twelve symbols made of a version, ten symbols of
 * payload and a check symbol. Valid starts are written and read back in several spellings, and
 * damaged texts must fail with the right reason. Forged builds codes whose check symbol is
 * correct, so that the later checks on version and content can be reached. The last test fixes how
 * a calendar day becomes the daily challenge's seed and code.
 */
using Trelvik.Game;

namespace Trelvik.Game.Tests.Starts;

public sealed class BattleCodeTests
{
    /// <summary>
    /// Covers the extreme seeds, negative ones too, and custom starts from the smallest counts up
    /// to 60 neutrals and 60 obstacles. The arguments after the seed are factions, neutrals and
    /// obstacles.
    /// </summary>
    public static TheoryData<BattleCode> Starts() => new()
    {
        BattleCode.RandomStart(0),
        BattleCode.RandomStart(5),
        BattleCode.RandomStart(int.MinValue),
        BattleCode.RandomStart(int.MaxValue),
        BattleCode.CustomStart(-1, 1, 0, 0),
        BattleCode.CustomStart(123456789, 2, 60, 60),
        BattleCode.CustomStart(42, 6, 15, 10),
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_reads_back_from_its_code_however_it_is_typed(BattleCode start)
    {
        var text = start.ToString();
        // The pattern leaves out I, L, O and U. That lets the reader take a typed O as 0 and a
        // small l as 1, as the last spelling below requires.
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", text);
        foreach (var typed in new[] { text, text.ToLowerInvariant(), text.Replace("-", ""), " " + text.Replace("-", " ") + " ",
                     text.Replace('0', 'O').Replace('1', 'l') })
        {
            Assert.True(BattleCode.TryParse(typed, out var read, out var problem), $"{typed}: {problem.Describe(true)}");
            Assert.Equal(start, read);
        }
    }

    [Fact]
    public void Every_single_mistyped_symbol_and_swaps_of_neighbours_are_caught()
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var code = BattleCode.CustomStart(987654321, 4, 33, 21).ToString().Replace("-", "");
        for (var i = 0; i < code.Length; i++)
        {
            foreach (var c in alphabet)
            {
                if (c == code[i]) continue;
                // Puts c in place of symbol i and keeps the rest: 31 wrong symbols at each of 12
                // places make 372 typos.
                var typo = code[..i] + c + code[(i + 1)..];
                Assert.False(BattleCode.TryParse(typo, out _, out var problem), typo);
                // The version symbol mistyped is caught by the check too, before the version is read.
                Assert.Equal(BattleCodeError.Check, problem.Error);
            }
            // Luhn misses only the swap of the first and the last symbol of the alphabet (0 and Z).
            if (i + 1 < code.Length && code[i] != code[i + 1] && !("0Z".Contains(code[i]) && "0Z".Contains(code[i + 1])))
            {
                // Equal neighbours are left out because swapping them gives back the same valid
                // code.
                var swapped = code[..i] + code[i + 1] + code[i] + code[(i + 2)..];
                Assert.False(BattleCode.TryParse(swapped, out _, out _), swapped);
            }
        }
    }

    /// <summary>A code with a valid check character made from values by hand (the version and the payload's bits).</summary>
    static string Forged(int version, ulong payload)
    {
        const string alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
        var values = new int[12];
        values[0] = version;
        // The shift binds tighter than the mask, so each symbol takes five bits, lowest first. Ten
        // symbols hold 50 bits; anything above is dropped.
        for (var i = 0; i < 10; i++) values[1 + i] = (int)(payload >> (5 * i) & 31);
        // Luhn mod 32 over the first eleven.
        int sum = 0, factor = 2;
        for (var i = 10; i >= 0; i--)
        {
            var addend = factor * values[i];
            // Adds the two base-32 digits of the product: a value of 20 doubled is 40, which
            // counts as 1 + 8 = 9.
            sum += addend / 32 + addend % 32;
            factor = factor == 2 ? 1 : 2;
        }
        // The outer remainder turns 32 into 0 when the sum already divides evenly. For version 2
        // with payload 0 the sum is 4, so the check value is 28 and the code reads 20000000000W.
        values[11] = (32 - sum % 32) % 32;
        return new string(values.Select(v => alphabet[v]).ToArray());
    }

    /// <summary>
    /// Separators are dropped before anything is counted, so symbol 12 is the last one whatever the
    /// dashes. An unusable symbol is reported ahead of a wrong length: the text with U+001B has 16
    /// symbols, yet the error names the seventh. Control and non-ASCII characters are shown by code
    /// point, not printed.
    /// </summary>
    [Theory]
    [InlineData(null, BattleCodeError.Empty, "No battle code was given.")]
    [InlineData("  - -", BattleCodeError.Empty, "No battle code was given.")]
    [InlineData("1K7Q-M2ZP", BattleCodeError.Length, "A battle code has 12 letters and digits; this one has 8.")]
    [InlineData("1K7Q-M2ZP-9X4A-7", BattleCodeError.Length, "A battle code has 12 letters and digits; this one has 13.")]
    [InlineData("1K7Q-M2ZP-9X4U", BattleCodeError.Symbol, "Symbol 12 ('U') is not used in battle codes.")]
    [InlineData("1K7Q-M2\u001b]0;owned\u0007", BattleCodeError.Symbol, "Symbol 7 (U+001B) is not used in battle codes.")]
    [InlineData("1K7Q-M2ZP-9X4Ä", BattleCodeError.Symbol, "Symbol 12 (U+00C4) is not used in battle codes.")]
    public void A_text_that_is_no_code_says_what_is_wrong(string? typed, BattleCodeError error, string message)
    {
        Assert.False(BattleCode.TryParse(typed, out _, out var problem));
        Assert.Equal(error, problem.Error);
        Assert.Equal(message, problem.Describe(english: true));
        Assert.False(string.IsNullOrWhiteSpace(problem.Describe(english: false)));
    }

    [Fact]
    public void Codes_of_another_version_or_naming_no_battle_are_refused_with_their_reason()
    {
        // The forged check symbol is right, so reading gets as far as the version; a version
        // merely mistyped would be reported as a check error.
        Assert.False(BattleCode.TryParse(Forged(2, 0), out _, out var version));
        Assert.Equal("This code is of version 2; this game reads version 1 codes.", version.Describe(true));

        // A random start with counts of its own, counts out of range, and bits no version-1 code sets.
        foreach (var payload in new[] { 0UL, 1UL | 7UL << 33, 1UL | 61UL << 36, 1UL | 62UL << 42, 1UL << 48 | 5UL << 33 | 15UL << 36 | 63UL << 42 })
        {
            // The last payload differs from the accepted one below only in bit 48, so that bit
            // alone makes it invalid. The counts start at bits 33, 36 and 42, and a random start
            // must carry exactly 5, 15 and 63 there.
            Assert.False(BattleCode.TryParse(Forged(1, payload), out _, out var problem), payload.ToString("x"));
            Assert.Equal("The code names no battle.", problem.Describe(true));
        }
        Assert.True(BattleCode.TryParse(Forged(1, 5UL << 33 | 15UL << 36 | 63UL << 42), out var random, out _));
        Assert.Equal(BattleCode.RandomStart(0), random);
    }

    [Fact]
    public void Very_long_input_is_refused_unread()
    {
        // Every character is a usable symbol, so only the length can be the reason for refusal.
        Assert.False(BattleCode.TryParse(new string('1', 100_000), out _, out var problem));
        Assert.Equal(BattleCodeError.Length, problem.Error);
    }

    [Fact]
    public void The_daily_challenge_is_the_same_all_day_everywhere_and_new_each_day()
    {
        var day = new DateOnly(2027, 1, 4);
        var morningUtc = DailyChallenge.DayOf(new DateTime(2027, 1, 4, 0, 0, 1, DateTimeKind.Utc));
        var eveningUtc = DailyChallenge.DayOf(new DateTime(2027, 1, 4, 23, 59, 59, DateTimeKind.Utc));
        Assert.Equal(day, morningUtc);
        Assert.Equal(day, eveningUtc);
        Assert.Equal(DailyChallenge.CodeOf(day), DailyChallenge.CodeOf(eveningUtc));
        // The set drops duplicates, so 366 entries mean that no two days in the span share a code.
        var codes = Enumerable.Range(0, 366).Select(i => DailyChallenge.CodeOf(day.AddDays(i)).ToString()).ToHashSet();
        Assert.Equal(366, codes.Count);
        // Pinned: every machine and every later version of the game must draw this day's battle.
        Assert.Equal(BattleCodeKind.Random, DailyChallenge.CodeOf(day).Kind);
        // A literal, not a recomputed value: a changed derivation could pass all the comparisons
        // above and would fail only here.
        Assert.Equal(unchecked((int)0x68A9FC85u), DailyChallenge.SeedOf(day));
    }
}
