/*
 * Pins down the results of small extension methods: balance markers, border sets, hex and byte
 * operations, random picks, text forms, colours, and the removal or delayed switching of game
 * objects. Most tests are plain input and output pairs chosen at the edges of a rule. The game
 * object tests also depend on the frame loop, because destruction takes effect at the end of a
 * frame and delays need time to pass. They create real objects and move time on with Frames.
 */
using System.Numerics;
using Quvarel.Core.Utilities;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Border = Quvarel.Level.Other.StateBorder;

namespace Quvarel.Tests.Startup;

public sealed class ExtensionsTests : StartupFixture
{
    /// <summary>
    /// The marker belongs to the first threshold that is greater than the value. So 0.01 still
    /// gives Ø, 0.02 already gives ---, and 0.5 lies in the middle band with no marker. Values
    /// below 0 fall into the first band.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "Ø")]
    [InlineData(0.01f, "Ø")]
    [InlineData(0.02f, "---")]
    [InlineData(0.2f, "--")]
    [InlineData(0.4f, "-")]
    [InlineData(0.5f, "")]
    [InlineData(0.515f, "+")]
    [InlineData(0.7f, "++")]
    [InlineData(0.9f, "+++")]
    [InlineData(0.98f, "∞")]
    [InlineData(1.0f, "∞")]
    public void Balance_markers_follow_the_first_threshold_the_value_is_below(float value, string marker) =>
        Assert.Equal(marker, value.ToPercentStringValue());

    /// <summary>
    /// With on set, the other sides are added: left and right make all. Without it they are taken
    /// away: all minus left leaves right. The undefined value 9 counts as no sides, so adding left
    /// gives just left.
    /// </summary>
    [Theory]
    [InlineData(Border.left, Border.right, true, Border.all)]
    [InlineData(Border.all, Border.left, false, Border.right)]
    [InlineData(Border.left, Border.left, false, Border.none)]
    [InlineData(Border.none, Border.none, true, Border.none)]
    [InlineData(Border.right, Border.all, true, Border.all)]
    [InlineData((Border)9, Border.left, true, Border.left)]
    public void Border_states_combine_as_sets_of_sides(Border b, Border other, bool on, Border result) =>
        Assert.Equal(result, b.Combine(other, on));

    [Fact]
    public void Approximate_comparison_is_strict()
    {
        Assert.True(2.0f.IsApproximately(2.004f, 0.005f));
        Assert.False(2.0f.IsApproximately(2.01f, 0.005f));
        // The difference must be less than the tolerance, so with a tolerance of 0 even equal
        // numbers do not match.
        Assert.False(1.0f.IsApproximately(1.0f, 0f));
    }

    /// <summary>
    /// 0f xor F0 is ff. With unequal lengths the first text comes back unchanged, as in the second
    /// case, and the third shows that results are written in lower case.
    /// </summary>
    [Theory]
    [InlineData("0f", "F0", "ff")]
    [InlineData("0f", "f0f0", "0f")]
    [InlineData("AB", "00", "ab")]
    [InlineData("", "", "")]
    public void Hex_texts_combine_byte_by_byte(string a, string b, string result) => Assert.Equal(result, a.XorWith(b));

    [Fact]
    public void Byte_helpers_leave_mismatched_input_alone_and_reject_malformed_hex()
    {
        var bytes = new byte[] { 1, 2 };
        // On a length mismatch the same array is returned with its contents untouched, not a copy.
        Assert.Same(bytes, bytes.XorWith([1]));
        Assert.Equal([1, 2], bytes);
        // Three digits do not make whole bytes, and z is no hex digit; both end in a
        // FormatException.
        Assert.Throws<FormatException>(() => "abc".ToByteArray());
        Assert.Throws<FormatException>(() => "zz".ToByteArray());
        Assert.Equal([0xAB, 0x01], "Ab01".ToByteArray());
    }

    [Fact]
    public void Random_picks_stay_within_their_inputs()
    {
        // Null and empty arrays give the default of the element type, and each leaves its own
        // warning.
        Assert.Null(((string[]?)null).RandomElement());
        Assert.Equal(0, Array.Empty<int>().RandomElement());
        // The log is shared with tests running alongside: count only these two warnings.
        Assert.Equal(["Array is empty", "Array is null"], Problems.Where(p => p is "Array is null" or "Array is empty").Distinct().Order());
        var a = new Vector3(0, 10, -1);
        var b = new Vector3(2, 20, 1);
        for (var i = 0; i < 50; i++)
        {
            Assert.Contains(new[] { "x", "y" }.RandomElement(), new[] { "x", "y" });
            var box = a.RandomizeWith(b, false);
            Assert.InRange(box.X, 0, 2);
            Assert.InRange(box.Y, 10, 20);
            var onLine = a.RandomizeWith(b, true);
            // With true, one random factor serves all axes, so the point lies on the segment:
            // halfway gives X 1 and Y 15, and both fractions are 0.5. With false, X and Y need
            // only stay within their own ranges.
            Assert.Equal((onLine.X - a.X) / 2, (onLine.Y - a.Y) / 10, 3);
        }
    }

    [Fact]
    public void Text_forms_of_maps_dates_and_colours()
    {
        Assert.Equal("a:1;b:2;", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.ToStringFull());
        Assert.Equal("", new Dictionary<string, int>().ToStringFull());
        // One day is 86,400 seconds, plus 1; the 900 ms are dropped.
        Assert.Equal(86_401, new DateTime(1970, 1, 2, 0, 0, 1, 900).ToTimestamp());
        // This moment is 1.5 seconds before 1970 and gives -1, so fractions are cut towards zero
        // and not rounded down to -2.
        Assert.Equal(-1, new DateTime(1969, 12, 31, 23, 59, 58, 500).ToTimestamp());
        // The seconds up to 2100 do not fit in an int and are held at its maximum.
        Assert.Equal(int.MaxValue, new DateTime(2100, 1, 1).ToTimestamp());
        // HalveAlpha changes just the alpha, 0.8 to 0.4, while HalveColor halves all four parts.
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.4f), new Color(1, 0.5f, 0.2f, 0.8f).HalveAlpha());
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.4f), new Color(1, 0.5f, 0.2f, 0.8f).HalveColor());
    }

    [Fact]
    public void Children_are_destroyed_at_the_end_of_the_frame_except_the_one_spared()
    {
        var parent = new GameObject("parent");
        var keep = new GameObject("keep", parent.Transform, null);
        new GameObject("a", parent.Transform, null);
        new GameObject("Keep", parent.Transform, null);
        // Names are compared with case, so Keep is destroyed and keep is spared. The count is
        // still 3 because the children go at the end of the frame.
        parent.Transform.DestroyChildrenExcept("keep");
        Assert.Equal(3, parent.Transform.ChildCount);
        Frames(1);
        Assert.Same(keep.Transform, Assert.Single(Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild)));

        new GameObject("b", parent.Transform, null);
        parent.Transform.DestroyChildrenExcept(keep.Transform);
        Frames(1);
        Assert.Equal(1, parent.Transform.ChildCount);

        parent.DestroyChildren();
        ((GameObject?)null).DestroyChildren();
        Frames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        parent.DestroyChildren();   // no children: nothing happens
    }

    [Fact]
    public void A_delayed_switch_waits_on_the_asked_clock_and_skips_a_destroyed_object()
    {
        var host = new GameObject("host").AddComponent<FakeMenu>();
        var target = new GameObject("target");
        var gone = new GameObject("gone");
        Time.TimeScale = 0f;
        host.StartCoroutine(Extensions.WaitThenActive(target, false, 0.5f, true));
        // This delay runs on game time, which is frozen, so its object is long destroyed when the
        // scale returns to 1 and the wait runs out. The first delay uses real time and ends within
        // the 16 frames.
        host.StartCoroutine(Extensions.WaitThenActive(gone, false, 0.5f, false));
        GameObject.Destroy(gone);
        Frames(16);
        Assert.False(target.ActiveSelf);
        Time.TimeScale = 1f;
        Frames(16);
        Assert.True(gone.IsDestroyed);
    }
}
