/*
 * Checks battle codes from both ends of the command line: the `code` command that prints them and
 * the `--battle` option that reads them back. Most tests parse the arguments in process and run
 * the printing into a string under a fixed clock, then compare the text with what `BattleCode` or
 * `DailyChallenge` gives directly. The last test starts real processes, to show that the daily
 * code depends on the date and not on the process that draws it.
 */
using Trelvik.CommandLine;
using Trelvik.Game;

namespace Trelvik.Tests.Host;

/// <summary><c>Trelvik code</c> and the window's <c>--battle</c>, as the command line reads them.</summary>
public sealed class BattleCodeCommandTests
{
    static string Printed(params string[] args)
    {
        var parsed = GameCommandLine.Parse(["code", .. args]);
        Assert.True(parsed.Error is null, parsed.Error);
        var output = new StringWriter();
        // The clock stands half an hour before midnight UTC, so a day taken in a time zone an hour
        // or more ahead would come out as 5 January and fail the daily test.
        Assert.Equal(0, CodeCommand.Print(Assert.IsType<CodeSettings>(parsed.Settings), new DateTime(2027, 1, 4, 23, 30, 0, DateTimeKind.Utc), output));
        return output.ToString().TrimEnd();
    }

    [Fact]
    public void Code_prints_the_start_of_a_seed_and_battle_plays_it()
    {
        Assert.Equal(BattleCode.RandomStart(5).ToString(), Printed("--seed", "5"));
        Assert.Equal(BattleCode.CustomStart(5, 2, 0, 3).ToString(), Printed("--seed", "5", "--factions", "2", "--neutrals", "0", "--obstacles", "3"));
        // One count is enough to leave the random start for a custom one; the counts not given are
        // filled in, here 6 factions and 10 obstacles.
        Assert.Equal(BattleCode.CustomStart(-7, 6, 15, 10).ToString(), Printed("--seed", "-7", "--neutrals", "15"));

        var parsed = GameCommandLine.Parse(["--battle", Printed("--seed", "5", "--factions", "2", "--neutrals", "0", "--obstacles", "3")]);
        Assert.True(parsed.Error is null, parsed.Error);
        var o = Assert.IsType<LaunchOptions>(parsed.Settings);
        Assert.True(o.RandomBattle);
        Assert.Equal(5, o.Seed);
        Assert.Equal(BattleCode.CustomStart(5, 2, 0, 3), o.Start);
    }

    [Fact]
    public void The_daily_code_is_the_utc_day_s_and_a_date_picks_another_day()
    {
        Assert.Equal($"daily 2027-01-04 code={DailyChallenge.CodeOf(new DateOnly(2027, 1, 4))}", Printed("--daily"));
        Assert.Equal(Printed("--daily", "--date", "2027-01-04"), Printed("--daily"));
        Assert.NotEqual(Printed("--daily", "--date", "2027-01-05"), Printed("--daily"));
    }

    /// <summary>
    /// Positions count symbols without the dashes: the U is the 14th character typed but symbol 12.
    /// A wrong symbol is reported ahead of a wrong length, and a control character by its code
    /// point. The last row checks only that the option is named.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--battle", "1K7Q-M2ZP" }, "--battle: A battle code has 12 letters and digits; this one has 8.")]
    [InlineData(new[] { "--battle", "1K7Q-M2ZP-9X4U" }, "--battle: Symbol 12 ('U') is not used in battle codes.")]
    [InlineData(new[] { "--battle", "1k7q\u001b]0;x\u0007" }, "--battle: Symbol 5 (U+001B) is not used in battle codes.")]
    [InlineData(new[] { "--battle", "00000000000W", "--seed", "3" }, "--battle carries its own seed: it cannot be combined with --seed.")]
    [InlineData(new[] { "code", "--date", "2027-01-04" }, "--date goes with --daily.")]
    [InlineData(new[] { "code", "--daily", "--seed", "4" }, "--daily draws its own start: it cannot be combined with --seed or the counts.")]
    [InlineData(new[] { "code", "--factions", "7" }, "--factions")]
    public void Wrong_codes_and_options_are_refused_saying_why(string[] args, string message)
    {
        var parsed = GameCommandLine.Parse(args);
        Assert.Null(parsed.Settings);
        Assert.Contains(message, parsed.Error);
    }

    [Fact]
    public void A_code_with_a_mistyped_symbol_is_refused_by_its_check()
    {
        var good = BattleCode.RandomStart(11).ToString();
        // Swaps one character for A, or for B where it already is A, so the code always changes
        // while its length stays right and only the check can refuse it.
        var bad = good[..5] + (good[5] == 'A' ? 'B' : 'A') + good[6..];
        Assert.Contains("--battle: The check character does not match: a letter or digit is mistyped.", GameCommandLine.Parse(["--battle", bad]).Error);
    }

    static async Task<string> InProcessOfItsOwn(params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(Trelvik.Tests.EndToEnd.GameProcess.StartInfo(args))!;
        var output = p.StandardOutput.ReadToEndAsync();
        // Standard error is drained though its text is not used: a child that filled an unread
        // pipe would block and never exit.
        _ = p.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(cancel.Token);
        Assert.Equal(0, p.ExitCode);
        return (await output).Trim();
    }

    [Fact]
    public async Task Two_processes_on_one_day_draw_the_same_daily_battle_and_on_another_day_another()
    {
        // The three processes run side by side, as none is awaited until all are started.
        var first = InProcessOfItsOwn("code", "--daily", "--date", "2027-03-14");
        var second = InProcessOfItsOwn("code", "--daily", "--date", "2027-03-14");
        var next = InProcessOfItsOwn("code", "--daily", "--date", "2027-03-15");
        Assert.Equal(await first, await second);
        Assert.StartsWith("daily 2027-03-14 code=", await first);
        // Only the part after the equals sign is compared, because the dates in front would make
        // the lines differ anyway.
        Assert.NotEqual((await first).Split('=')[1], (await next).Split('=')[1]);
    }
}
