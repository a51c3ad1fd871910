using Trelvik.Hosting;

namespace Trelvik.Tests.Host;

/// <summary>The desktop's language as the window hands it to the game: the first of LC_ALL, LC_MESSAGES and LANG that is set and not empty.</summary>
public sealed class SystemLocaleTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "de_DE.UTF-8", "zh_CN.UTF-8")]
    [InlineData("", "en_GB.UTF-8", "zh_CN.UTF-8", "en_GB.UTF-8")]
    [InlineData(null, null, "zh_TW.UTF-8", "zh_TW.UTF-8")]
    [InlineData("", "", "", "")]
    [InlineData(null, null, null, "")]
    public void The_first_non_empty_of_LC_ALL_LC_MESSAGES_and_LANG_names_the_language(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Pick(name => env.GetValueOrDefault(name)));
    }
}
