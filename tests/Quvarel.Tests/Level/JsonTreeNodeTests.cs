/*
 * Pins down how JsonTree nodes behave in memory: the typed views of a scalar, nodes that stand for
 * missing members, and the containers' rules for keys and places. A lookup that finds nothing
 * returns a node that compares equal to null but remembers where it was asked for, so a later
 * write, or even a read through a number or flag view, puts it into the tree. Several tests
 * therefore check Count or the text form after a lookup, to show whether that lookup changed its
 * container.
 */
using System.Text.RegularExpressions;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class JsonTreeNodeTests
{
    /// <summary>
    /// The number views parse the text as a whole and fall back to zero: "500.5" is no integer, so
    /// AsInt gives 0 rather than 500. AsBool is false just for empty text and for "false" in any
    /// casing or padding, which makes "0" and "abc" true.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 3f, 3d, true)]
    [InlineData(" -7 ", -7, -7f, -7d, true)]
    [InlineData("500.5", 0, 500.5f, 500.5d, true)]
    [InlineData("12.0", 0, 12f, 12d, true)]
    [InlineData("1E+07", 0, 1e7f, 1e7d, true)]
    [InlineData("abc", 0, 0f, 0d, true)]
    [InlineData("", 0, 0f, 0d, false)]
    [InlineData("TRUE", 0, 0f, 0d, true)]
    [InlineData(" False ", 0, 0f, 0d, false)]
    [InlineData("0", 0, 0f, 0d, true)]
    [InlineData("1,5", 0, 0f, 0d, true)] // never read with a comma as separator
    public void Views_of_a_scalar(string text, int i, float f, double d, bool b)
    {
        var s = new JsonTreeScalar(text);
        Assert.Equal(i, s.AsInt);
        Assert.Equal(f, s.AsFloat);
        Assert.Equal(d, s.AsDouble);
        Assert.Equal(b, s.AsBool);
        Assert.Equal(text, s.Value);
    }

    /// <summary>
    /// Each first value becomes a node through an implicit conversion from its own type, so the
    /// suffix matters: 0.123456789f is cut to seven significant digits, while the double keeps all
    /// nine. A float switches to an exponent at 1E-05, and a double at 1E+15.
    /// </summary>
    public static TheoryData<JsonTree, string> CanonicalTexts => new()
    {
        { 12345678f, "1.234568E+07" },
        { 0.00001f, "1E-05" },
        { 0.0001f, "0.0001" },
        { 1234567f, "1234567" },
        { 2.5f, "2.5" },
        { 0.123456789f, "0.1234568" },
        { 0.123456789, "0.123456789" },
        { 1e15, "1E+15" },
        { 1e14, "100000000000000" },
        { -5, "-5" },
        { int.MinValue, "-2147483648" },
        { true, "true" },
        { false, "false" },
    };

    [Theory]
    [MemberData(nameof(CanonicalTexts))]
    public void Setting_a_view_stores_canonical_text(JsonTree node, string text)
    {
        Assert.Equal(text, node.Value);
    }

    [Fact]
    public void Setting_views_replaces_the_text()
    {
        var s = new JsonTreeScalar("x");
        s.AsInt = 42;
        Assert.Equal("42", s.Value);
        s.AsFloat = 1.5f;
        Assert.Equal("1.5", s.Value);
        s.AsBool = true;
        Assert.Equal("true", s.Value);
        s.Value = "7";
        Assert.Equal(7, s.AsInt);
    }

    [Fact]
    public void Missing_member_equals_null_and_text_view_adds_nothing()
    {
        var obj = new JsonTreeObject();
        var m = obj["x"];
        Assert.False(m.Exists);
        Assert.Equal("", m.Value);
        Assert.True(m == null);
        Assert.False(m != null);
        Assert.Equal(0, obj.Count);
        // A lookup on a missing node yields another missing node, so a whole chain can be tested
        // against null in one go without creating "a".
        Assert.True(obj["a"]["b"][3] == null);
        Assert.Equal(0, obj.Count);
    }

    [Fact]
    public void Reading_a_number_or_flag_view_of_a_missing_node_adds_it()
    {
        var obj = new JsonTreeObject();
        Assert.Equal(0, obj["i"].AsInt);
        Assert.Equal(0f, obj["f"].AsFloat);
        // Materialising the inner flag has to create "a" as an object first, because "b" needs a
        // parent.
        Assert.False(obj["a"]["b"].AsBool);
        Assert.Equal("{\"i\":\"0\", \"f\":\"0\", \"a\":{\"b\":\"false\"}}", obj.ToString());
        Assert.True(obj["i"] != null);

        var arr = new JsonTreeArray();
        // Index 5 of an empty array is out of range, so the new zero is appended and lands at
        // index 0.
        Assert.Equal(0d, arr[5].AsDouble);
        Assert.Equal("[ \"0\" ]", arr.ToString());
    }

    [Fact]
    public void Setting_through_missing_nodes_builds_the_containers()
    {
        var root = new JsonTreeObject();
        // The kind of key decides the container: a text key turns the missing node into an object,
        // a number turns it into an array.
        root["Header"]["Title"] = "A";
        root["List"][0] = 5;
        var later = root["Late"];
        // The variable was taken before "Late" existed, and must still read the new value after
        // the write has attached it.
        later.AsInt = 9;
        Assert.Equal(9, later.AsInt);
        Assert.Equal("{\"Header\":{\"Title\":\"A\"}, \"List\":[ \"5\" ], \"Late\":\"9\"}", root.ToString());
    }

    [Fact]
    public void Lookups_on_a_scalar_find_nothing_and_add_nothing()
    {
        var s = new JsonTreeScalar("1");
        Assert.True(s["x"] == null);
        Assert.Equal(0, s["x"].AsInt);
        Assert.True(s[0] == null);
        Assert.Equal("1", s.Value);
    }

    [Fact]
    public void Missing_node_views_of_containers()
    {
        var obj = new JsonTreeObject();
        // The array handed out for a missing member belongs to obj, so the later Add shows up in
        // obj["list"].
        var arr = obj["list"].AsArray!;
        arr.Add(1);
        Assert.Equal(1, obj["list"].Count);
        Assert.Null(new JsonTreeScalar("x").AsArray);
        Assert.Null(arr.AsObject);
    }

    [Fact]
    public void Object_keeps_member_places()
    {
        var obj = new JsonTreeObject { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        obj["a"] = 10; // replaced in place
        Assert.Equal(["a", "b", "c"], obj.Keys);
        // Removing "b" leaves place 1 free, and the next new key fills it instead of going to the
        // end.
        obj.Remove("b");
        obj["d"] = 4;  // takes the freed place
        Assert.Equal(["a", "d", "c"], obj.Keys);
        Assert.Equal(10, obj["a"].AsInt);
        Assert.Equal(3, obj.Count);
    }

    [Fact]
    public void Large_object_keeps_places_and_lookups()
    {
        var obj = new JsonTreeObject();
        for (int i = 0; i < 40; i++) obj["k" + i] = i;
        obj.Remove("k3");
        // "new" takes index 3, freed by "k3", so the count returns to 40 and the later members
        // keep their places.
        obj["new"] = -1;
        obj["k10"] = 100;
        Assert.Equal("new", obj.Keys.ElementAt(3));
        Assert.Equal(100, obj["k10"].AsInt);
        Assert.True(obj["k3"] == null);
        Assert.Equal(40, obj.Count);
    }

    [Fact]
    public void Empty_key_gets_a_fresh_guid()
    {
        var obj = new JsonTreeObject();
        obj.Add("", 1);
        // Both members must get different keys, or the second would replace the first and Count
        // would be 1.
        obj.Add(2);
        Assert.Equal(2, obj.Count);
        foreach (var k in obj.Keys)
            Assert.Matches(new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$"), k);
    }

    [Fact]
    public void Array_ignores_keys_and_appends_out_of_range()
    {
        var arr = new JsonTreeArray();
        arr.Add("ignored", 1);
        // Index 7 is past the end, so 2 is appended at index 1; index 0 exists, so 3 then replaces
        // the 1.
        arr[7] = 2;
        arr[0] = 3;
        Assert.Equal("[ \"3\", \"2\" ]", arr.ToString());
        Assert.True(arr[-1] == null);
        Assert.True(arr["x"] == null);
    }

    [Fact]
    public void Adding_a_missing_node_adds_nothing()
    {
        var obj = new JsonTreeObject();
        // Assigning a missing node is dropped, so neither "a" nor "nothing" appears.
        obj["a"] = obj["nothing"];
        Assert.Equal(0, obj.Count);
    }
}
