/*
 * Checks the texts HudNumbers makes for score, combo and remaining time, and that asking again for
 * a value returns the same string objects.
 */
using System.Globalization;
using Quvarel.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Core;

public sealed class HudNumbersTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1|,000")]
    [InlineData(291398L, "291|,398")]
    [InlineData(1002003L, "1|,002|,003")]
    [InlineData(-5L, "0")]
    public void The_score_splits_into_kept_digit_groups(long value, string expected)
    {
        // The current culture decides the group separator, so it is pinned for the comparison and
        // put back in finally for later tests.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var pieces = new string[5];
            var n = HudNumbers.ScoreGroups(value, pieces);
            // Each separator belongs to the group after it: 291398 gives "291" and ",398". Joining
            // with a bar shows where the pieces split.
            Assert.Equal(expected, string.Join("|", pieces[..n]));
            Assert.Equal(value < 0 ? "0" : value.ToString("N0", CultureInfo.InvariantCulture), string.Concat(pieces[..n]));
            // The same value gives the very same strings: nothing is made again.
            var again = new string[5];
            HudNumbers.ScoreGroups(value, again);
            for (var i = 0; i < n; i++) Assert.Same(pieces[i], again[i]);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Combo_and_time_texts_are_kept_per_value()
    {
        Assert.Equal("01:05", HudNumbers.TimeLeft(65));
        // Negative time is shown as zero; 65 s is one minute and 5 s.
        Assert.Equal("00:00", HudNumbers.TimeLeft(-3));
        Assert.Same(HudNumbers.TimeLeft(65), HudNumbers.TimeLeft(65));
        Assert.EndsWith(" HITS!", HudNumbers.Combo(12));
        Assert.Same(HudNumbers.Combo(12), HudNumbers.Combo(12));
    }
}
