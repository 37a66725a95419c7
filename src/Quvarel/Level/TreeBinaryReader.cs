/*
 * Turns the tagged binary form into a JsonTree, or checks it without building one. The Read
 * overloads create an instance for one pass and call the recursive ReadNode, which takes its bytes
 * from _buf; for a stream, Fill refills that window, for an array the data is already all there.
 * SkipNode, SkipString and ReadInt32At are static: they work on the caller's array and hand the
 * position along instead of keeping state. Malformed or oversized data ends in a
 * JsonTreeException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quvarel.Level;

/// <summary>
/// Reads one node of the binary form. Counts and lengths come from outside input: nothing is allocated from them
/// up front, nesting and the total size are bounded, so a broken or hostile file ends in an error, not a crash.
/// </summary>
internal sealed class TreeBinaryReader
{
    /// <summary>Largest binary form accepted (a dense ten-minute level is about 1 MB).</summary>
    public const long MaxBytes = 32L << 20;

    private const string Prefix = "Error deserializing JSON. ";
    internal const string TooManyNodes = "Too many nodes";

    private readonly Stream? _stream; // null when reading an array already in memory
    private readonly bool _dropEmptyText;
    private readonly byte[] _buf;
    /// <summary>
    /// Unread bytes run from _buf[_pos] up to, but not including, _buf[_len]. Fill may move them to
    /// the front, so a position must not be kept across a refill.
    /// </summary>
    private int _pos;
    private int _len;
    private long _total;
    private int _nodes;
    private readonly KeyCache _keys = new();

    private TreeBinaryReader(Stream stream, bool dropEmptyText)
    {
        _stream = stream;
        _dropEmptyText = dropEmptyText;
        _buf = new byte[1 << 16];
    }

    /// <summary>
    /// The array itself becomes the buffer, without a copy, so it must not be changed or returned
    /// to a pool until the read is over.
    /// </summary>
    private TreeBinaryReader(byte[] data, int length, bool dropEmptyText)
    {
        _dropEmptyText = dropEmptyText;
        _buf = data;
        _len = length;
        _total = length;
    }

    /// <param name="dropEmptyText">
    /// Leave out members and elements whose text is empty, as a trip through the text form does.
    /// </param>
    public static JsonTree Read(Stream stream, bool dropEmptyText)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // The root has depth 0. Fill takes as much as fits in the buffer, so the stream may end up
        // positioned beyond the end of the root.
        return new TreeBinaryReader(stream, dropEmptyText).ReadNode(0);
    }

    /// <summary>Reads the root node from the first <paramref name="length"/> bytes of an array.</summary>
    public static JsonTree Read(byte[] data, int length, bool dropEmptyText) =>
        new TreeBinaryReader(data, length, dropEmptyText).ReadNode(0);

    /// <summary>
    /// Checks the node at <paramref name="pos"/> as <see cref="ReadNode"/> would read it, without building anything,
    /// and returns the position after it. Throws the same errors.
    /// </summary>
    public static int SkipNode(byte[] d, int len, int pos, int depth)
    {
        long unbounded = long.MaxValue;
        return SkipNode(d, len, pos, depth, ref unbounded);
    }

    /// <summary>Checks that the data starts with one whole node of at most <see cref="JsonTree.MaxNodes"/> nodes.</summary>
    public static void Validate(byte[] d, int len)
    {
        // One budget is shared by reference through the whole recursion. Node number MaxNodes
        // brings it to 0 and passes; the next one brings it to -1 and throws.
        long budget = JsonTree.MaxNodes;
        SkipNode(d, len, 0, 0, ref budget);
    }

    /// <summary>
    /// Returns the position after the node, where the next sibling starts. The bytes 1, 2 0 0 0, 6
    /// 1, 6 0 are an array of two flags: the count ends at 5, the children at 7 and 9, and 9 is
    /// returned.
    /// </summary>
    private static int SkipNode(byte[] d, int len, int pos, int depth, ref long budget)
    {
        if (--budget < 0) throw new JsonTreeException(Prefix + TooManyNodes);
        if (depth > JsonTree.MaxDepth) throw new JsonTreeException(Prefix + "Too deeply nested");
        if (pos >= len) throw new JsonTreeException(Prefix + "Unexpected end of data");
        byte tag = d[pos++];
        switch ((TreeTag)tag)
        {
            case TreeTag.Array:
            {
                // A count larger than the data does no harm: the loop stops with an error at the
                // first child that would start at or beyond len.
                int n = ReadInt32At(d, len, pos);
                pos += 4;
                for (int i = 0; i < n; i++) pos = SkipNode(d, len, pos, depth + 1, ref budget);
                return pos;
            }
            case TreeTag.Object:
            {
                int n = ReadInt32At(d, len, pos);
                pos += 4;
                for (int i = 0; i < n; i++)
                {
                    pos = SkipString(d, len, pos, out _, out int keyLength);
                    if (keyLength > JsonTree.MaxStringBytes) throw new JsonTreeException(Prefix + "Key too long");
                    pos = SkipNode(d, len, pos, depth + 1, ref budget);
                }
                return pos;
            }
            case TreeTag.Text:
            {
                pos = SkipString(d, len, pos, out _, out int length);
                if (length > JsonTree.MaxStringBytes) throw new JsonTreeException(Prefix + "Text too long");
                return pos;
            }
            case TreeTag.Int or TreeTag.Float: return Advance(len, pos, 4);
            case TreeTag.Double: return Advance(len, pos, 8);
            case TreeTag.Bool: return Advance(len, pos, 1);
            default:
                throw new JsonTreeException(Prefix + "Unknown tag: " + tag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Reads a length-prefixed string's bounds; returns the position after it.</summary>
    public static int SkipString(byte[] d, int len, int pos, out int start, out int length)
    {
        // Seven bits per byte, lowest first, with the high bit set while more follow: AC 02 gives
        // 44 + (2 << 7) = 300. At most five bytes are taken, at shifts 0 to 28.
        uint n = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new JsonTreeException(Prefix + "Bad string length");
            if (pos >= len) throw new JsonTreeException(Prefix + "Unexpected end of data");
            byte b = d[pos++];
            n |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (n > int.MaxValue) throw new JsonTreeException(Prefix + "Bad string length");
        start = pos;
        length = (int)n;
        return Advance(len, pos, length);
    }

    public static int ReadInt32At(byte[] d, int len, int pos)
    {
        // Called only for its bounds check; callers add the 4 themselves. The array may be longer
        // than len, so the slice alone would not catch an overrun.
        Advance(len, pos, 4);
        return BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos));
    }

    private static int Advance(int len, int pos, int n)
    {
        // Compared by subtraction because pos + n could overflow. With pos 10, len 20 and n
        // 2147483647 the test is n > 10 and throws, while the sum would wrap to a negative number.
        if (n > len - pos) throw new JsonTreeException(Prefix + "Unexpected end of data");
        return pos + n;
    }

    private JsonTree ReadNode(int depth)
    {
        if (++_nodes > JsonTree.MaxNodes) throw new JsonTreeException(Prefix + TooManyNodes);
        if (depth > JsonTree.MaxDepth) throw new JsonTreeException(Prefix + "Too deeply nested");
        byte tag = ReadByte();
        switch ((TreeTag)tag)
        {
            case TreeTag.Array:
            {
                int n = ReadInt32();
                var arr = new JsonTreeArray(n);
                for (int i = 0; i < n; i++)
                {
                    var child = ReadNode(depth + 1);
                    // The child is read in full before it is left out, since its bytes must be
                    // consumed to reach the next one. Later elements then move down one index.
                    if (_dropEmptyText && child is JsonTreeScalar { IsEmptyText: true }) continue;
                    arr.Add("", child);
                }
                return arr;
            }
            case TreeTag.Object:
            {
                int n = ReadInt32();
                var obj = new JsonTreeObject(n);
                for (int i = 0; i < n; i++)
                {
                    string key = ReadString(isKey: true);
                    var child = ReadNode(depth + 1);
                    // An empty value also takes away an earlier member of the same key: a = 5
                    // followed by an empty a leaves no a.
                    if (_dropEmptyText && child is JsonTreeScalar { IsEmptyText: true }) obj.Remove(key);
                    else obj.Add(key, child);
                }
                return obj;
            }
            case TreeTag.Text:
                return new JsonTreeScalar(ReadString(isKey: false));
            case TreeTag.Int:
                return new JsonTreeScalar(ReadInt32());
            case TreeTag.Double:
            {
                Need(8);
                double d = BinaryPrimitives.ReadDoubleLittleEndian(_buf.AsSpan(_pos));
                _pos += 8;
                return JsonTreeScalar.FromDouble(d);
            }
            case TreeTag.Bool:
                return new JsonTreeScalar(ReadByte() != 0);
            case TreeTag.Float:
            {
                Need(4);
                float f = BinaryPrimitives.ReadSingleLittleEndian(_buf.AsSpan(_pos));
                _pos += 4;
                return JsonTreeScalar.FromFloat(f);
            }
            default:
                throw new JsonTreeException(Prefix + "Unknown tag: " + tag.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private byte ReadByte()
    {
        if (_pos == _len) Fill(1);
        return _buf[_pos++];
    }

    private int ReadInt32()
    {
        // Must come before _pos is used: a refill moves the unread bytes and resets _pos.
        Need(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buf.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    private string ReadString(bool isKey)
    {
        uint len = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new JsonTreeException(Prefix + "Bad string length");
            byte b = ReadByte();
            len |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (len > int.MaxValue) throw new JsonTreeException(Prefix + "Bad string length");
        int n = (int)len;
        // Need can only gather as much as the buffer holds, so longer strings are collected piece
        // by piece below. The span stays valid after _pos moves on because nothing refills the
        // buffer before it is decoded.
        if (n <= _buf.Length)
        {
            Need(n);
            var span = _buf.AsSpan(_pos, n);
            _pos += n;
            return isKey ? _keys.Get(span) : Encoding.UTF8.GetString(span);
        }
        // Longer than the buffer: grow only as the bytes actually arrive.
        var tmp = new byte[_buf.Length * 2];
        int got = 0;
        while (got < n)
        {
            if (_pos == _len) Fill(1);
            int take = Math.Min(n - got, _len - _pos);
            // One resize is enough: take is at most one buffer length and tmp starts at two. For n
            // = 200000 and a 65536-byte buffer, tmp goes from 131072 to 200000, the smaller of its
            // double and n.
            if (got + take > tmp.Length) Array.Resize(ref tmp, (int)Math.Min((long)tmp.Length * 2, n));
            Buffer.BlockCopy(_buf, _pos, tmp, got, take);
            got += take;
            _pos += take;
        }
        return Encoding.UTF8.GetString(tmp, 0, n);
    }

    /// <summary>Makes sure n bytes (at most the buffer size) are buffered.</summary>
    private void Need(int n)
    {
        if (_len - _pos >= n) return;
        Fill(n);
    }

    /// <summary>
    /// Moves the unread bytes to the front, then reads until at least n are there; n must not
    /// exceed the buffer size. With _pos 65534, _len 65536 and n = 4, two bytes move to the front
    /// and at least two more are read. Callers come here only when fewer than n bytes are left.
    /// </summary>
    private void Fill(int n)
    {
        int have = _len - _pos;
        if (have > 0 && _pos > 0) Buffer.BlockCopy(_buf, _pos, _buf, 0, have);
        _pos = 0;
        _len = have;
        while (_len < n)
        {
            if (_stream == null) throw new JsonTreeException(Prefix + "Unexpected end of data");
            // Asks for all the free room, not just n, to save calls; a stream may return less than
            // asked, hence the loop.
            int r = _stream.Read(_buf, _len, _buf.Length - _len);
            if (r <= 0) throw new JsonTreeException(Prefix + "Unexpected end of data");
            _len += r;
            _total += r;
            if (_total > MaxBytes) throw new JsonTreeException(Prefix + "Data too large");
        }
    }

    /// <summary>Reuses the string of a key already seen: files repeat the same few keys thousands of times.</summary>
    private sealed class KeyCache
    {
        /// <summary>
        /// One entry per slot; _bytes and _strings at the same index belong together and must be
        /// replaced together. The low six bits of the hash pick the slot.
        /// </summary>
        private readonly byte[]?[] _bytes = new byte[64][];
        private readonly string?[] _strings = new string[64];

        public string Get(ReadOnlySpan<byte> utf8)
        {
            if (utf8.Length > 32) return Encoding.UTF8.GetString(utf8);
            uint h = 2166136261;
            foreach (var b in utf8) h = (h ^ b) * 16777619;
            int slot = (int)(h & 63);
            // Different keys can share a slot, so the bytes decide, not the hash. On a mismatch
            // the new key replaces the old.
            if (_bytes[slot] is { } known && utf8.SequenceEqual(known)) return _strings[slot]!;
            var s = Encoding.UTF8.GetString(utf8);
            // The span is a view into the reader's buffer, which later refills overwrite, so the
            // cache needs its own copy.
            _bytes[slot] = utf8.ToArray();
            _strings[slot] = s;
            return s;
        }
    }
}
