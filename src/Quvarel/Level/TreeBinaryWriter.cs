/*
 * Builds the binary form in one growing array, with _len marking the end of the data. Write walks
 * a finished tree recursively; a caller without a tree uses StartContainer, WriteKey and
 * WriteTextScalar in document order, then PatchInt32 once a container's count is known. Room is
 * made through Ensure before bytes are stored. The result is taken with ToArray, Written or
 * CopyTo.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quvarel.Level;

/// <summary>Writes nodes in the binary form: a tag byte and its payload, little-endian, strings with a 7-bit length prefix.</summary>
internal sealed class TreeBinaryWriter
{
    private byte[] _buf;
    private int _len;

    public TreeBinaryWriter(int capacity = 1 << 12) => _buf = new byte[Math.Max(capacity, 16)];

    public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();

    /// <summary>
    /// A view of the current array: use it before writing on, as Ensure may move the data to a new
    /// one.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

    public void CopyTo(Stream s) => s.Write(_buf, 0, _len);

    public void Write(JsonTree node, int depth)
    {
        if (depth > JsonTree.MaxDepth) throw new JsonTreeException("Error serializing JSON. Too deeply nested");
        switch (node)
        {
            case JsonTreeArray arr:
                WriteByte((byte)TreeTag.Array);
                WriteInt32(arr.Count);
                foreach (var child in arr) Write(child, depth + 1);
                break;
            case JsonTreeObject obj:
                WriteByte((byte)TreeTag.Object);
                WriteInt32(obj.Count);
                foreach (var (key, child) in obj)
                {
                    WriteString(key);
                    Write(child, depth + 1);
                }
                break;
            case JsonTreeScalar sc:
                // Arguments are evaluated left to right, so ChooseTag has set i, f and d before
                // they are passed.
                WriteScalar(sc.ChooseTag(out int i, out float f, out double d), i, f, d, sc);
                break;
            // The resolved node takes the place of the missing one and adds no level, so depth
            // stays the same.
            case JsonTreeMissing m when m.Resolved is { } real:
                Write(real, depth);
                break;
            default:
                throw new JsonTreeException("Error serializing JSON. A missing node has no binary form");
        }
    }

    /// <summary>A scalar given as its text, tagged as a tree scalar holding that text would be.</summary>
    public void WriteTextScalar(string text) => WriteScalar(TreeNumbers.ChooseTag(text, out int i, out float f, out double d), i, f, d, text);

    /// <summary>
    /// Only the value that matches the tag is used; source, a string or a JsonTreeScalar, is
    /// consulted just for flags and text.
    /// </summary>
    private void WriteScalar(TreeTag tag, int i, float f, double d, object source)
    {
        switch (tag)
        {
            case TreeTag.Int:
                WriteByte((byte)TreeTag.Int);
                WriteInt32(i);
                break;
            case TreeTag.Float:
                WriteByte((byte)TreeTag.Float);
                Ensure(4);
                BinaryPrimitives.WriteSingleLittleEndian(_buf.AsSpan(_len), f);
                _len += 4;
                break;
            case TreeTag.Double:
                WriteByte((byte)TreeTag.Double);
                Ensure(8);
                BinaryPrimitives.WriteDoubleLittleEndian(_buf.AsSpan(_len), d);
                _len += 8;
                break;
            case TreeTag.Bool:
                WriteByte((byte)TreeTag.Bool);
                WriteByte(TextOf(source) == "true" ? (byte)1 : (byte)0);
                break;
            default:
                WriteByte((byte)TreeTag.Text);
                WriteString(TextOf(source));
                break;
        }
    }

    private static string TextOf(object source) => source as string ?? ((JsonTreeScalar)source).Value;

    /// <summary>Writes a container's tag and a count to be patched; returns where the count is.</summary>
    public int StartContainer(TreeTag tag)
    {
        WriteByte((byte)tag);
        // An offset, not a span, because later writes may replace the array. The zero stands there
        // until PatchInt32 overwrites it in place.
        int at = _len;
        WriteInt32(0);
        return at;
    }

    public void PatchInt32(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(at), value);

    public void WriteKey(string key) => WriteString(key);

    private void WriteByte(byte b)
    {
        Ensure(1);
        _buf[_len++] = b;
    }

    private void WriteInt32(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_len), v);
        _len += 4;
    }

    private void WriteString(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        // Five bytes is the longest prefix a 32-bit length needs. A length of 300 is written as AC
        // 02: the low seven bits with the high bit set, then 300 >> 7 = 2.
        Ensure(5 + n);
        uint v = (uint)n;
        while (v >= 0x80)
        {
            _buf[_len++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buf[_len++] = (byte)v;
        _len += Encoding.UTF8.GetBytes(s, _buf.AsSpan(_len));
    }

    private void Ensure(int extra)
    {
        if (_len + extra <= _buf.Length) return;
        // Doubling keeps the number of copies low, and a single large string gets the room it
        // needs at once. With 4096 bytes, _len 4090 and extra 10, the new size is 8192.
        long want = Math.Max((long)_buf.Length * 2, (long)_len + extra);
        if (want > Array.MaxLength) throw new JsonTreeException("Error serializing JSON. Tree too large");
        Array.Resize(ref _buf, (int)want);
    }
}
