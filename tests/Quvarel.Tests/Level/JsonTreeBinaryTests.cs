/*
 * Pins the binary form of JsonTree byte by byte, then checks how it is read back and which input
 * is refused. A node is a tag byte followed by its data: 1 is an array, 2 an object, 3 text, 4 an
 * int, 5 a double, 6 a boolean and 7 a float. ReadHex lets the reading tests state their input as
 * hex text, and SampleTree also serves the compression tests.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class JsonTreeBinaryTests
{
    /// <summary>
    /// A number tag is used where the number gives the same text back. "05" stays text because an
    /// int would return 5, "-0" becomes a float because an int has no negative zero, and
    /// 0.123456789 needs a double.
    /// </summary>
    [Theory]
    [InlineData("1.5", "07 00 00 C0 3F")]
    [InlineData("0.1", "07 CD CC CC 3D")]
    [InlineData("-2", "04 FE FF FF FF")]
    [InlineData("3", "04 03 00 00 00")]
    [InlineData("2.5", "07 00 00 20 40")]
    [InlineData("0.123456789", "05 5F 63 39 37 DD 9A BF 3F")]
    [InlineData("1.234568E+07", "07 50 61 3C 4B")]
    [InlineData("true", "06 01")]
    [InlineData("false", "06 00")]
    [InlineData("hello", "03 05 68 65 6C 6C 6F")]
    [InlineData("05", "03 02 30 35")]
    [InlineData("True", "03 04 54 72 75 65")]
    [InlineData(" 3", "03 02 20 33")]
    [InlineData("-0", "07 00 00 00 80")]
    [InlineData("", "03 00")]
    [InlineData("abc", "03 03 61 62 63")]
    public void Scalar_tag_is_chosen_from_its_text(string text, string hex)
    {
        Assert.Equal(Hex.Of(Hex.Bytes(hex)), Hex.Of(new JsonTreeScalar(text).ToBinary()));
    }

    [Fact]
    public void Containers_have_counted_children_in_order()
    {
        var obj = new JsonTreeObject { ["a"] = "1" };
        // Tag 02, count 1 in four little-endian bytes, key length 1, the key 61, then tag 04 with
        // the int 1.
        Assert.Equal("020100000001610401000000", Hex.Of(obj.ToBinary()));
        Assert.Equal("0100000000", Hex.Of(new JsonTreeArray().ToBinary()));
    }

    /// <summary>
    /// Each byte carries seven bits, lowest first, and its high bit means that more follow. 300 is
    /// 2 * 128 + 44, so it is written as AC (44 with the high bit set) and 02.
    /// </summary>
    [Theory]
    [InlineData(5, "05")]
    [InlineData(127, "7F")]
    [InlineData(128, "8001")]
    [InlineData(300, "AC02")]
    [InlineData(16384, "808001")]
    public void String_length_is_a_seven_bit_varint(int length, string prefix)
    {
        var bytes = new JsonTreeScalar(new string('x', length)).ToBinary();
        Assert.Equal(prefix, Hex.Of(bytes[1..(1 + prefix.Length / 2)]));
        // One tag byte, the prefix and the ASCII characters: 1 + 2 + 300 = 303 for length 300.
        Assert.Equal(1 + prefix.Length / 2 + length, bytes.Length);
        Assert.Equal(length, ReadHex(Hex.Of(bytes)).Value.Length);
    }

    [Fact]
    public void Utf8_length_counts_bytes_not_characters()
    {
        // The first character takes two bytes and the second three, so the prefix is 5 for two
        // characters.
        var bytes = new JsonTreeScalar("é€").ToBinary();
        Assert.Equal("0305C3A9E282AC", Hex.Of(bytes));
        Assert.Equal("é€", ReadHex(Hex.Of(bytes)).Value);
    }

    [Theory]
    [InlineData("07 4E 61 3C 4B", "1.234568E+07")] // float 12345678
    [InlineData("07 AC C5 27 37", "1E-05")]
    [InlineData("04 FE FF FF FF", "-2")]
    [InlineData("05 9A 99 99 99 99 99 B9 3F", "0.1")]
    [InlineData("06 01", "true")]
    [InlineData("06 7F", "true")]
    [InlineData("06 00", "false")]
    public void Numbers_read_as_their_canonical_text(string hex, string text)
    {
        Assert.Equal(text, ReadHex(hex).Value);
    }

    /// <summary>
    /// The last case puts the bad tag inside an array, where the message must still name 9 and not
    /// the array's tag.
    /// </summary>
    [Theory]
    [InlineData("09", 9)]
    [InlineData("00", 0)]
    [InlineData("08", 8)]
    [InlineData("FF", 255)]
    [InlineData("01 01 00 00 00 09", 9)]
    public void Unknown_tag_is_an_error_with_its_value(string hex, int tag)
    {
        var e = Assert.Throws<JsonTreeException>(() => ReadHex(hex));
        Assert.Equal("Error deserializing JSON. Unknown tag: " + tag, e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("02 01 00")]                   // count cut short
    [InlineData("02 01 00 00 00 05 61")]       // key cut short
    [InlineData("01 FF FF FF 7F 04 01 00 00 00")] // two billion elements announced, one present
    [InlineData("03 FF FF FF FF 07 41")]       // length prefix beyond 32 bits
    [InlineData("03 FF FF FF 7F 41 42")]       // 268 MB string announced
    [InlineData("07 00 00")]
    public void Truncated_or_oversized_data_is_an_error_not_an_allocation(string hex)
    {
        Assert.Throws<JsonTreeException>(() => ReadHex(hex));
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_both_ways()
    {
        var deep = new byte[(JsonTree.MaxDepth + 10) * 5];
        // Each group of five bytes is an array tag and a count of 1, so each array holds the next
        // one.
        for (int i = 0; i < deep.Length; i += 5) { deep[i] = 1; deep[i + 1] = 1; }
        var e = Assert.Throws<JsonTreeException>(() => JsonTree.ReadBinary(new MemoryStream(deep)));
        // The bytes also end early, so the message is checked to be sure that the depth limit
        // stopped the reading.
        Assert.Contains("Too deeply nested", e.Message);

        var a = new JsonTreeArray();
        a.Add(a); // a cycle can only be written as far as the limit
        Assert.Throws<JsonTreeException>(() => a.ToBinary());
        Assert.Throws<JsonTreeException>(() => a.ToString());
    }

    [Fact]
    public void Repeated_key_keeps_first_place_and_last_value()
    {
        // {"k":1, "j":2, "k":3}
        var tree = ReadHex("02 03 00 00 00  01 6B 04 01 00 00 00  01 6A 04 02 00 00 00  01 6B 04 03 00 00 00");
        var obj = tree.AsObject!;
        Assert.Equal(2, obj.Count);
        Assert.Equal(["k", "j"], obj.Keys);
        Assert.Equal(3, obj["k"].AsInt);
    }

    [Fact]
    public void Bytes_after_the_root_are_not_read()
    {
        var ms = new MemoryStream(Hex.Bytes("04 01 00 00 00 FF FF"));
        // The int ends after five bytes; the FF bytes would be an unknown tag if the reader went
        // on.
        Assert.Equal("1", JsonTree.ReadBinary(ms).Value);
    }

    [Fact]
    public void Tree_survives_a_binary_round_trip()
    {
        var tree = SampleTree();
        var back = JsonTree.ReadBinary(new MemoryStream(tree.ToBinary()));
        Assert.Equal(tree.ToString(), back.ToString());
        Assert.Equal(Hex.Of(tree.ToBinary()), Hex.Of(back.ToBinary()));
    }

    internal static JsonTree SampleTree()
    {
        var root = new JsonTreeObject();
        // Assigning below a missing key creates the Header object. The quotes and the line break
        // make the text form escape them.
        root["Header"]["Title"] = "Night \"Drive\"\n";
        root["Header"]["Empty"] = "";
        var shape = new JsonTreeArray();
        for (int i = 0; i < 3; i++) shape.Add(i);
        root["Header"]["Shape"] = shape;
        var entry = new JsonTreeObject { ["Position"] = 2.5f, ["Time"] = 1500, ["Big"] = 0.123456789, ["On"] = true };
        root["Obstacle"] = new JsonTreeArray { entry };
        root["Dust"] = new JsonTreeArray();
        return root;
    }

    private static JsonTree ReadHex(string hex) => JsonTree.ReadBinary(new MemoryStream(Hex.Bytes(hex)));
}
