using System.Text;

namespace Quvarel.Level;

/// <summary>The text form of the tree and its parser.</summary>
internal static class TreeText
{
    public const string TooManyClosing = "JSON Parse: Too many closing brackets";
    public const string BadQuotes = "JSON Parse: Quotation marks seems to be messed up.";
    public const string Unclosed = "JSON Parse: Not all brackets are closed";
    public const string TooDeep = "JSON Parse: Too deeply nested";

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
                sb.Append('"');
                Escape(sb, sc.Value);
                sb.Append('"');
                break;
            case JsonTreeMissing m when m.Resolved is { } real:
                Write(sb, real, depth);
                break;
        }
    }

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
        if (string.IsNullOrEmpty(text)) return null;
        var stack = new List<JsonTree>();
        JsonTree? root = null;
        bool rootClosed = false;
        var token = new StringBuilder();
        string tokenName = "";
        bool quoted = false;     // inside quotes now
        bool wasQuoted = false;  // the current token had quotes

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
                    if (stack.Count >= JsonTree.MaxDepth) throw new JsonTreeException(TooDeep);
                    JsonTree node = c == '{' ? new JsonTreeObject() : new JsonTreeArray();
                    if (stack.Count > 0) stack[^1].Add(tokenName, node);
                    else root = node;
                    stack.Add(node);
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                }
                case '}' or ']':
                    if (stack.Count == 0) throw new JsonTreeException(TooManyClosing);
                    Flush(stack[^1], tokenName, token, wasQuoted);
                    stack.RemoveAt(stack.Count - 1);
                    if (stack.Count == 0) rootClosed = true;
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                case ':':
                    tokenName = token.ToString();
                    token.Clear();
                    wasQuoted = false;
                    break;
                case ',':
                    if (stack.Count > 0) Flush(stack[^1], tokenName, token, wasQuoted);
                    tokenName = "";
                    token.Clear();
                    wasQuoted = false;
                    break;
                case '"':
                    quoted = true;
                    wasQuoted = true;
                    break;
                case ' ' or '\t' or '\r' or '\n':
                    break;
                default:
                    token.Append(c);
                    break;
            }
        }
        if (quoted) throw new JsonTreeException(BadQuotes);
        if (stack.Count > 0) throw new JsonTreeException(Unclosed);
        if (root != null) return root;
        // No container at all: a lone scalar, or nothing.
        return token.Length > 0 ? MakeScalar(token, wasQuoted) : null;
    }

    private static void Flush(JsonTree ctx, string name, StringBuilder token, bool wasQuoted)
    {
        if (token.Length == 0) return; // an empty value leaves no member
        ctx.Add(name, MakeScalar(token, wasQuoted));
    }

    private static JsonTreeScalar MakeScalar(StringBuilder token, bool wasQuoted)
    {
        var s = token.ToString();
        return new JsonTreeScalar(wasQuoted ? s : TreeNumbers.CanonicalToken(s));
    }

    /// <summary>The character of the escape starting at text[i] (a backslash); leaves i on its last character.</summary>
    private static char Unescape(string text, ref int i)
    {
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
                return e;
        }
    }
}
