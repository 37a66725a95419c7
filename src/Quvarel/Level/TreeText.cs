/*
 * Writes a tree as JSON text and parses such text, either into a tree or straight into the binary
 * form. Both parse methods share one scanner, Read, which goes through the text once and reports
 * containers and scalars to an ISink. TreeSink attaches nodes to the innermost open container;
 * BinarySink writes bytes through TreeBinaryWriter and fills in each count at the close. Syntax
 * and size are checked in Read, so the sinks rely on it for balanced Open and Close calls.
 */
using System.Text;

namespace Quvarel.Level;

/// <summary>The text form of the tree and its parser.</summary>
internal static class TreeText
{
    public const string TooManyClosing = "JSON Parse: Too many closing brackets";
    public const string BadQuotes = "JSON Parse: Quotation marks seems to be messed up.";
    public const string Unclosed = "JSON Parse: Not all brackets are closed";
    public const string TooDeep = "JSON Parse: Too deeply nested";
    public const string TooLarge = "JSON Parse: Too many nodes or too much text";

    /// <summary>
    /// An object holding a = 1 and an array b with one 2 comes out as {"a":"1", "b":[ "2" ]}.
    /// </summary>
    public static void Write(StringBuilder sb, JsonTree node, int depth)
    {
        if (depth > JsonTree.MaxDepth) throw new JsonTreeException("Error serializing JSON. Too deeply nested");
        switch (node)
        {
            case JsonTreeObject obj:
            {
                sb.Append('{');
                bool first = true;
                foreach (var (key, child) in obj)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append('"');
                    Escape(sb, key);
                    sb.Append("\":");
                    Write(sb, child, depth + 1);
                }
                sb.Append('}');
                break;
            }
            case JsonTreeArray arr:
            {
                sb.Append("[ ");
                bool first = true;
                foreach (var child in arr)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    Write(sb, child, depth + 1);
                }
                sb.Append(" ]");
                break;
            }
            case JsonTreeScalar sc:
                // Numbers and flags are quoted too. Read leaves quoted text as it is, so a value
                // such as 1.50 comes back unchanged instead of being normalised.
                sb.Append('"');
                Escape(sb, sc.Value);
                sb.Append('"');
                break;
            // An unresolved node writes nothing, not even quotes; after a key, Read then finds an
            // empty value and adds no member.
            case JsonTreeMissing m when m.Resolved is { } real:
                Write(sb, real, depth);
                break;
        }
    }

    /// <summary>
    /// Copies runs of plain characters in one go; start is the first character not yet copied. Line
    /// breaks have to be escaped because Read drops raw ones inside quotes.
    /// </summary>
    private static void Escape(StringBuilder sb, string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            string? rep = s[i] switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\b' => "\\b",
                '\f' => "\\f",
                _ => null,
            };
            if (rep == null) continue;
            sb.Append(s, start, i - start).Append(rep);
            start = i + 1;
        }
        sb.Append(s, start, s.Length - start);
    }

    /// <summary>
    /// Lenient JSON: blanks outside quotes are skipped, either closer closes either container, unquoted values are
    /// normalised to canonical number or flag text, and members whose value is empty are dropped.
    /// Text after the root is ignored except a stray closing bracket or an unterminated quote.
    /// </summary>
    public static JsonTree? Parse(string? text)
    {
        // Text made only of blanks passes this test but still gives null, since Read then reports
        // nothing to the sink.
        if (string.IsNullOrEmpty(text)) return null;
        var sink = new TreeSink();
        Read(text, sink);
        return sink.Root;
    }

    /// <summary>
    /// The same text straight in binary form, without building the tree: members stay in file order and a repeated
    /// key stays repeated, which the binary readers settle as the tree would (the last value in the first place).
    /// Null when the text holds nothing.
    /// </summary>
    public static byte[]? ParseToBinary(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var sink = new BinarySink(text.Length);
        Read(text, sink);
        return sink.Result();
    }

    /// <summary>What the reader hands on: containers opening and closing, and scalars, each with its member name.</summary>
    private interface ISink
    {
        /// <summary>
        /// inObject tells whether the enclosing container is an object, and is false for the root.
        /// The name matters only when it is true.
        /// </summary>
        void Open(bool isObject, string name, bool inObject);
        void Close();
        void Scalar(string name, string value, bool inObject);
    }

    private static void Read(string text, ISink sink)
    {
        var containers = new List<bool>(); // true for an object
        bool rootClosed = false, hadRoot = false;
        // Collects the current name or value; a colon moves it to tokenName. For "a": 5 inside an
        // object, token holds a, then 5, and the next comma or closer reports the scalar 5 named
        // a.
        var token = new StringBuilder();
        string tokenName = "";
        bool quoted = false;     // inside quotes now
        bool wasQuoted = false;  // the current token had quotes
        long nodes = 0, textChars = 0;

        void Count(int chars)
        {
            // Bounded while reading: a small text must not grow a huge tree before anything else looks at it.
            if (++nodes > JsonTree.MaxNodes) throw new JsonTreeException(TooLarge);
            // Counts characters after unescaping, and names only inside objects.
            textChars += chars;
            if (textChars > JsonTree.MaxTextChars) throw new JsonTreeException(TooLarge);
        }

        void Flush()
        {
            if (token.Length == 0) return; // an empty value leaves no member
            // Needs an open container: the closer case has thrown by then if there is none, and
            // the comma case checks first.
            bool inObject = containers[^1];
            Count(token.Length + (inObject ? tokenName.Length : 0));
            sink.Scalar(tokenName, ScalarText(token, wasQuoted), inObject);
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                switch (c)
                {
                    case '"':
                        quoted = false;
                        break;
                    case '\r' or '\n':
                        break;
                    case '\\':
                        if (i + 1 >= text.Length) break; // ends inside the quotes: reported below
                        if (!rootClosed) token.Append(Unescape(text, ref i));
                        else i++;
                        // Stepping over the escaped character keeps an escaped quote from ending
                        // the quotes. Nothing is stored after the root, so the escape need not be
                        // decoded.
                        break;
                    default:
                        if (!rootClosed) token.Append(c);
                        break;
                }
                continue;
            }
            if (rootClosed)
            {
                if (c == '"') quoted = true;
                else if (c is '}' or ']') throw new JsonTreeException(TooManyClosing);
                continue;
            }
            switch (c)
            {
                case '{' or '[':
                {
                    // The innermost container allowed is at depth MaxDepth - 1, counting the root
                    // as 0. Its scalars are then at MaxDepth, which TreeBinaryReader still
                    // accepts.
                    if (containers.Count >= JsonTree.MaxDepth) throw new JsonTreeException(TooDeep);
                    bool inObject = containers.Count > 0 && containers[^1];
                    Count(inObject ? tokenName.Length : 0);
                    // Comes before containers.Add, so that inObject describes the parent and not
                    // the new container.
                    sink.Open(c == '{', tokenName, inObject);
                    hadRoot = true;
                    containers.Add(c == '{');
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                }
                case '}' or ']':
                    if (containers.Count == 0) throw new JsonTreeException(TooManyClosing);
                    // The last value has no comma after it, so it is reported here, while its
                    // container is still open in the sink.
                    Flush();
                    sink.Close();
                    containers.RemoveAt(containers.Count - 1);
                    if (containers.Count == 0) rootClosed = true;
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                case ':':
                    // A second colon replaces the name: a:b:c gives b the value c. Clearing
                    // wasQuoted lets an unquoted value after a quoted name be normalised.
                    tokenName = token.ToString();
                    token.Clear();
                    wasQuoted = false;
                    break;
                case ',':
                    // Outside a container the token is dropped, so the text 1,2 yields the lone
                    // scalar 2.
                    if (containers.Count > 0) Flush();
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                case '"':
                    // The token is not cleared, so ab"cd" becomes abcd and counts as quoted as a
                    // whole.
                    quoted = true;
                    wasQuoted = true;
                    break;
                // Blanks do not end a token: an unquoted 1 2 is read as 12.
                case ' ' or '\t' or '\r' or '\n':
                    break;
                default:
                    token.Append(c);
                    break;
            }
        }
        // Tested before the brackets, because an open quote swallows the closers after it and
        // would otherwise be reported as unclosed brackets.
        if (quoted) throw new JsonTreeException(BadQuotes);
        if (containers.Count > 0) throw new JsonTreeException(Unclosed);
        // No container at all: a lone scalar, or nothing.
        if (!hadRoot && token.Length > 0) sink.Scalar("", ScalarText(token, wasQuoted), inObject: false);
    }

    /// <summary>Builds the tree.</summary>
    private sealed class TreeSink : ISink
    {
        /// <summary>
        /// The last entry is the innermost open container, which receives new nodes. While the list
        /// is empty, a node becomes the root.
        /// </summary>
        private readonly List<JsonTree> _stack = [];
        public JsonTree? Root { get; private set; }

        public void Open(bool isObject, string name, bool inObject)
        {
            JsonTree node = isObject ? new JsonTreeObject() : new JsonTreeArray();
            if (_stack.Count > 0) _stack[^1].Add(name, node);
            else Root = node;
            _stack.Add(node);
        }

        public void Close() => _stack.RemoveAt(_stack.Count - 1);

        public void Scalar(string name, string value, bool inObject)
        {
            var node = new JsonTreeScalar(value);
            if (_stack.Count > 0) _stack[^1].Add(name, node);
            else Root = node;
        }
    }

    /// <summary>Writes the binary form as the text goes, patching each container's count when it closes.</summary>
    private sealed class BinarySink(int capacity) : ISink
    {
        /// <summary>
        /// The text length is a first guess at the size, capped at 1 MiB; the writer grows beyond
        /// that only as data is written.
        /// </summary>
        private readonly TreeBinaryWriter _w = new(Math.Min(capacity, 1 << 20));
        private readonly List<(int CountAt, int Count)> _open = [];
        private bool _any;

        public void Open(bool isObject, string name, bool inObject)
        {
            // Has to run before StartContainer: it counts the new container in its parent and
            // writes the key, which stands before the tag in the binary form.
            Member(name, inObject);
            _open.Add((_w.StartContainer(isObject ? TreeTag.Object : TreeTag.Array), 0));
        }

        public void Close()
        {
            var (at, count) = _open[^1];
            _open.RemoveAt(_open.Count - 1);
            _w.PatchInt32(at, count);
        }

        public void Scalar(string name, string value, bool inObject)
        {
            Member(name, inObject);
            _w.WriteTextScalar(value);
        }

        private void Member(string name, bool inObject)
        {
            _any = true;
            // The root has neither a parent to count it nor a key.
            if (_open.Count == 0) return;
            var (at, count) = _open[^1];
            // The tuple is a copy, so the raised count must be stored back. A repeated key counts
            // each time, matching the members written.
            _open[^1] = (at, count + 1);
            if (inObject) _w.WriteKey(name);
        }

        public byte[]? Result() => _any ? _w.ToArray() : null;
    }

    private static string ScalarText(StringBuilder token, bool wasQuoted)
    {
        // Unquoted 007 becomes 7, while quoted "007" stays as it is.
        var s = token.ToString();
        return wasQuoted ? s : TreeNumbers.CanonicalToken(s);
    }

    /// <summary>The character of the escape starting at text[i] (a backslash); leaves i on its last character.</summary>
    private static char Unescape(string text, ref int i)
    {
        // The caller has made sure that a character follows the backslash.
        char e = text[++i];
        switch (e)
        {
            case 't': return '\t';
            case 'n': return '\n';
            case 'r': return '\r';
            case 'b': return '\b';
            case 'f': return '\f';
            case 'u':
                if (i + 4 < text.Length
                    && int.TryParse(text.AsSpan(i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier,
                        System.Globalization.CultureInfo.InvariantCulture, out int code))
                {
                    i += 4;
                    return (char)code;
                }
                return 'u';
            default:
                // Covers the escaped backslash, quote and slash, and keeps the character of an
                // unknown escape.
                return e;
        }
    }
}
