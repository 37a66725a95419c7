/*
 * Checks the country picker's list against the flag painter, so that a country can't be offered
 * without a flag. The list tests pin its size, order and code format, and the flag test samples
 * single pixels at relative positions and compares their colours. Paint returns a flat array of
 * Width × Height colours, or null for a code it doesn't know.
 */
using Quvarel.Platform.Rendering;
using Quvarel.Scenes;

namespace Quvarel.Tests.Community;

public sealed class CountryFlagTests
{
    [Fact]
    public void Every_country_the_picker_offers_has_a_flag_that_paints()
    {
        var offered = CreatorMenusScene.CountryList();
        Assert.NotEmpty(offered);
        foreach (var (code, _) in offered)
        {
            var px = CountryFlags.Paint(code);
            Assert.True(px != null, code + " has no flag");
            Assert.Equal(CountryFlags.Width * CountryFlags.Height, px!.Length);
        }
        Assert.Null(CountryFlags.Paint("QQ"));
    }

    [Fact]
    public void The_picker_offers_the_whole_fixed_table_by_name()
    {
        var offered = CreatorMenusScene.CountryList();
        Assert.Equal(249, offered.Count);
        // Fewer distinct codes than entries would mean that a country is listed twice.
        Assert.Equal(offered.Count, offered.Select(c => c.Code).Distinct().Count());
        Assert.All(offered, c => Assert.Matches("^[A-Z]{2}$", c.Code));
        Assert.Equal(("AF", "Afghanistan"), offered[0]);
        Assert.Equal(("ZW", "Zimbabwe"), offered[^1]);
        Assert.Contains(("BO", "Bolivia, Plurinational State of"), offered);
        Assert.Contains(("CI", "Côte d'Ivoire"), offered);
        // Territories without a culture of their own are offered too.
        Assert.Contains(offered, c => c.Code == "AQ");
    }

    /// <summary>
    /// The first two cases differ in letter case as well, so codes have to be accepted in either.
    /// </summary>
    [Theory]
    // code, u, v (0..1 from the hoist and the top), the colour found there
    [InlineData("fr", 0.1, 0.5, "002395")]
    [InlineData("FR", 0.9, 0.5, "ED2939")]
    [InlineData("DE", 0.5, 0.1, "000000")]
    [InlineData("DE", 0.5, 0.9, "FFCE00")]
    [InlineData("JP", 0.5, 0.5, "BC002D")]
    [InlineData("JP", 0.05, 0.05, "FFFFFF")]
    [InlineData("SE", 0.37, 0.1, "FECC00")]
    [InlineData("SE", 0.8, 0.1, "006AA7")]
    [InlineData("CH", 0.5, 0.5, "FFFFFF")]
    [InlineData("US", 0.1, 0.1, "3C3B6E")]
    [InlineData("CZ", 0.05, 0.5, "11457E")]
    public void Flags_put_their_bands_and_shapes_where_they_belong(string code, double u, double v, string hex)
    {
        var px = CountryFlags.Paint(code)!;
        // Pixels lie row by row from the top: the row times the width, plus the column. Both u and
        // v must stay below 1, or the index leaves its row or the array.
        var c = px[(int)(v * CountryFlags.Height) * CountryFlags.Width + (int)(u * CountryFlags.Width)];
        var n = Convert.ToInt32(hex, 16);
        var want = new Color(((n >> 16) & 255) / 255f, ((n >> 8) & 255) / 255f, (n & 255) / 255f);
        // The tolerance of 0.02 is about five steps of 255, enough for rounding but far too small
        // to confuse two bands.
        Assert.InRange(c.R, want.R - 0.02f, want.R + 0.02f);
        Assert.InRange(c.G, want.G - 0.02f, want.G + 0.02f);
        Assert.InRange(c.B, want.B - 0.02f, want.B + 0.02f);
    }
}
