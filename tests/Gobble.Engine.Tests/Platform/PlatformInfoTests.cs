/*
 * Checks how PlatformInfo names the language of a locale, and which platform it reports while a
 * headless host exists.
 */
using Gobble.Engine.Platform;
using Xunit;

namespace Gobble.Engine.Tests.Platform;

public sealed class PlatformInfoTests
{
    /// <summary>
    /// An encoding or @ suffix does not change the result, C counts as English, and unknown, empty
    /// or null names give Unknown.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "Korean")]
    [InlineData("ja_JP", "Japanese")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("xx_YY", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(null, "Unknown")]
    public void Locale_names_map_to_English_language_names(string? locale, string expected) =>
        Assert.Equal(expected, PlatformInfo.LanguageFromLocale(locale));

    [Fact]
    public void Desktop_is_neither_Android_nor_iPhone()
    {
        using var host = new Engine.Loop.HeadlessHost();
        Assert.Equal(RuntimePlatform.Desktop, PlatformInfo.platform);
    }
}
