/*
 * Pins the mm:ss text that TimeText.MinSec gives for double and long seconds. Two theories fix the
 * values, with negative, non-finite and over-an-hour input among them. The last test checks reuse
 * of the string, and runs in the Alone collection because it counts allocations.
 */
using Xunit;
using Gobble.TestSupport;

namespace Gobble.Tests.UI;

[Collection(TestCollections.Alone)]
public sealed class TimeTextTests
{
    [Theory]
    [InlineData(90.0, "01:30")]
    [InlineData(29.6, "00:29")]      // seconds are truncated, not rounded
    [InlineData(0.0, "00:00")]
    [InlineData(-0.016, "00:00")]    // a last step overshooting below zero
    [InlineData(-75.0, "01:15")]     // the magnitude is shown
    [InlineData(59.9996, "01:00")]   // rounded to the millisecond first
    [InlineData(59.9994, "00:59")]
    [InlineData(3600.0 + 61.0, "01:01")]   // hours dropped
    [InlineData(double.NaN, "00:00")]
    [InlineData(double.PositiveInfinity, "00:00")]
    public void Seconds_left_show_minutes_and_truncated_seconds(double seconds, string expected) =>
        Assert.Equal(expected, TimeText.MinSec(seconds));

    [Theory]
    [InlineData(48L, "00:48")]
    [InlineData(75L, "01:15")]
    [InlineData(1799L, "29:59")]
    [InlineData(0L, "00:00")]
    [InlineData(7322L, "02:02")]
    public void Whole_seconds_show_as_mm_ss(long seconds, string expected) => Assert.Equal(expected, TimeText.MinSec(seconds));

    [Fact]
    public void The_same_text_is_reused_so_a_countdown_allocates_nothing()
    {
        Assert.Same(TimeText.MinSec(12.3), TimeText.MinSec(12.9));
        // Makes the text for second 44 before measuring starts.
        TimeText.MinSec(44.5);
        Assert.Equal(0, Allocations.Of(() =>
        {
            // The argument only falls from 44.5 to about 44.4, so the whole loop stays within
            // second 44.
            for (var i = 0; i < 1000; i++) TimeText.MinSec(44.5 - i * 0.0001);
        }));
    }
}
