/*
 * Checks that SaveDataCodec turns a save into bytes and back without loss, and refuses bytes it
 * did not write. Sample supplies a save full of edge values, AssertSame compares two saves map by
 * map, and the tests pass them through Write and Read. Bad input has to end in a FormatException.
 */
using Quvarel.Core.Save;

namespace Quvarel.Tests.Save;

public class SaveDataCodecTests
{
    internal static PlayerPrefsSerializer.SaveData Sample()
    {
        var d = new PlayerPrefsSerializer.SaveData();
        d.dataInt["a"] = 0;
        d.dataInt["min"] = int.MinValue;
        d.dataInt["max"] = int.MaxValue;
        d.dataInt["FirstMerge"] = 1;
        d.dataFloat["f"] = 0.06f;
        // Negative zero equals zero under ==, so a lost sign shows up only in AssertSame's
        // comparison of bits.
        d.dataFloat["neg0"] = -0f;
        d.dataFloat["inf"] = float.PositiveInfinity;
        d.dataFloat["eps"] = float.Epsilon;
        d.dataString["empty"] = "";
        d.dataString["uni"] = "été ☃ 𝄞 ÿ";
        d.dataString["long"] = new string('x', 300); // length needs two varint bytes
        d.dataString[new string('k', 200)] = "long key";
        return d;
    }

    internal static void AssertSame(PlayerPrefsSerializer.SaveData expected, PlayerPrefsSerializer.SaveData actual)
    {
        // Sorted by ordinal key because the sequence comparison depends on order, which the maps
        // need not keep.
        Assert.Equal(expected.dataInt.OrderBy(p => p.Key, StringComparer.Ordinal), actual.dataInt.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(expected.dataString.OrderBy(p => p.Key, StringComparer.Ordinal), actual.dataString.OrderBy(p => p.Key, StringComparer.Ordinal));
        // Equal counts plus a lookup of each expected key rule out both missing and extra entries.
        Assert.Equal(expected.dataFloat.Count, actual.dataFloat.Count);
        foreach (var (k, v) in expected.dataFloat)
            Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(actual.dataFloat[k]));
    }

    [Fact]
    public void Every_map_round_trips_bit_for_bit()
    {
        var d = Sample();
        d.dataFloat["nan"] = float.NaN;
        AssertSame(d, SaveDataCodec.Read(SaveDataCodec.Write(d)));
        AssertSame(new PlayerPrefsSerializer.SaveData(), SaveDataCodec.Read(SaveDataCodec.Write(new PlayerPrefsSerializer.SaveData())));
    }

    [Fact]
    public void Any_truncation_or_flipped_byte_is_rejected()
    {
        var bytes = SaveDataCodec.Write(Sample());
        // Covers every proper prefix, from the empty span up to one byte short.
        for (var n = 0; n < bytes.Length; n++)
            Assert.Throws<FormatException>(() => SaveDataCodec.Read(bytes.AsSpan(0, n)));
        for (var i = 0; i < bytes.Length; i++)
        {
            var copy = (byte[])bytes.Clone();
            // XOR with 0x10 flips one bit, so the byte is sure to differ.
            copy[i] ^= 0x10;
            Assert.Throws<FormatException>(() => SaveDataCodec.Read(copy));
        }
        Assert.Throws<FormatException>(() => SaveDataCodec.Read([.. bytes, 0]));
    }

    [Fact]
    public void Foreign_bytes_are_rejected_not_interpreted()
    {
        Assert.Throws<FormatException>(() => SaveDataCodec.Read("{\"dataInt\":{\"currencyorb\":999999}}"u8));
        Assert.Throws<FormatException>(() => SaveDataCodec.Read(new byte[64]));
    }
}
