/*
 * Fixes the text form of a JsonTree and the rules of its lenient parser. ToString output is
 * compared character by character, and Parse is checked by printing the tree it built, so an
 * expected string shows both what was understood and how it is written back. Unbalanced quotes or
 * brackets and excessive nesting must raise a JsonTreeException with an exact message, while blank
 * input gives null.
 */
using Quvarel.Level;

namespace Quvarel.Tests.Level;

public class JsonTreeTextTests
{
    [Fact]
    public void Text_form_golden()
    {
        var root = new JsonTreeObject();
        root["Header"]["Title"] = "A \"B\"";
        root["Dust"] = new JsonTreeArray();
        // Scalars print in quotes even when they were set as numbers, and an empty array keeps
        // both of its inner spaces.
        const string text = "{\"Header\":{\"Title\":\"A \\\"B\\\"\"}, \"Dust\":[  ]}";
        Assert.Equal(text, root.ToString());
        Assert.Equal(text, JsonTree.Parse(text)!.ToString());
        Assert.Equal("{}", new JsonTreeObject().ToString());
        var arr = new JsonTreeArray { 1, "x" };
        Assert.Equal("[ \"1\", \"x\" ]", arr.ToString());
    }

    [Fact]
    public void Escapes_round_trip_and_other_characters_stay_raw()
    {
        var s = new JsonTreeScalar("\\ \" \n \r \t \b \f \u0001 é");
        // The control character U+0001 and the é pass through unescaped; just the backslash, the
        // quote and the five named control characters get a backslash.
        Assert.Equal("\"\\\\ \\\" \\n \\r \\t \\b \\f \u0001 é\"", s.ToString());
        var obj = new JsonTreeObject { ["k\"ey"] = s };
        Assert.Equal(s.Value, JsonTree.Parse(obj.ToString())!["k\"ey"].Value);
    }

    [Fact]
    public void Binary_tree_and_its_text_agree()
    {
        var tree = JsonTreeBinaryTests.SampleTree();
        var back = JsonTree.Parse(tree.ToString())!;
        Assert.True(back["Header"]["Empty"] == null); // empty text is dropped by the parser
        Assert.Equal(tree["Header"]["Title"].Value, back["Header"]["Title"].Value);
        Assert.Equal(tree["Obstacle"][0]["Big"].AsDouble, back["Obstacle"][0]["Big"].AsDouble);
        Assert.Equal(3, back["Header"]["Shape"].Count);
    }

    /// <summary>
    /// Unquoted numbers and flags are normalised (007 becomes 7, 1e3 becomes 1000), but quoted text
    /// such as "1.50" stays as it is. Raw line breaks inside quotes vanish while tabs stay, either
    /// closing bracket ends the innermost container, and the last of two equal keys wins.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"\"}", "{}")]
    [InlineData("{\"a\":1.50, \"b\":007, \"c\":TRUE, \"d\":null, \"e\":1e3}", "{\"a\":\"1.5\", \"b\":\"7\", \"c\":\"true\", \"d\":\"null\", \"e\":\"1000\"}")]
    [InlineData("{\"a\":\"1.50\"}", "{\"a\":\"1.50\"}")]
    [InlineData("[\"x\",\"\",\"y\"]", "[ \"x\", \"y\" ]")]
    [InlineData("{\"a\":\"l1\nl2\r\", \"b\":\" t\tx \"}", "{\"a\":\"l1l2\", \"b\":\" t\\tx \"}")]
    [InlineData("{\"u\":\"\\u0041\\x\\/\\uZZ\"}", "{\"u\":\"Ax/uZZ\"}")]
    [InlineData("{\"a\":[1,2}, \"b\":{\"c\":3]}", "{\"a\":[ \"1\", \"2\" ], \"b\":{\"c\":\"3\"}}")]
    [InlineData("  {\n\t\"a\" : 1 ,\r\n \"a\":2 }\n", "{\"a\":\"2\"}")]
    [InlineData("{\"a\":1} trailing text", "{\"a\":\"1\"}")]
    [InlineData("\"lone\"", "\"lone\"")]
    public void Parse_rules(string text, string expected)
    {
        Assert.Equal(expected, JsonTree.Parse(text)!.ToString());
    }

    /// <summary>
    /// Quotes are still tracked after the root has closed, so a stray quote there is an error
    /// although other trailing text is ignored.
    /// </summary>
    [Theory]
    [InlineData("}", "JSON Parse: Too many closing brackets")]
    [InlineData("]", "JSON Parse: Too many closing brackets")]
    [InlineData("{\"a\":\"1\"}}", "JSON Parse: Too many closing brackets")]
    [InlineData("{\"a\":\"b}", "JSON Parse: Quotation marks seems to be messed up.")]
    [InlineData("{\"a\":\"b\\", "JSON Parse: Quotation marks seems to be messed up.")]
    [InlineData("{\"a\":1} \"", "JSON Parse: Quotation marks seems to be messed up.")]
    [InlineData("{\"a\":[1,2", "JSON Parse: Not all brackets are closed")]
    public void Unbalanced_text_is_an_error(string text, string message)
    {
        var e = Assert.Throws<JsonTreeException>(() => JsonTree.Parse(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // A stack overflow would end the whole test process, so the parser has to stop at a depth
        // limit and throw something that can be caught.
        var e = Assert.Throws<JsonTreeException>(() => JsonTree.Parse(new string('[', 100_000)));
        Assert.Equal("JSON Parse: Too deeply nested", e.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \r\n\t")]
    public void Empty_text_gives_no_node(string? text)
    {
        Assert.Null(JsonTree.Parse(text));
    }
}
