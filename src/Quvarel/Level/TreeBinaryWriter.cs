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
                switch (sc.ChooseTag(out int i, out float f, out double d))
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
                        WriteByte(sc.Value == "true" ? (byte)1 : (byte)0);
                        break;
                    default:
                        WriteByte((byte)TreeTag.Text);
                        WriteString(sc.Value);
                        break;
                }
                break;
            case JsonTreeMissing m when m.Resolved is { } real:
                Write(real, depth);
                break;
            default:
                throw new JsonTreeException("Error serializing JSON. A missing node has no binary form");
        }
    }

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
        long want = Math.Max((long)_buf.Length * 2, (long)_len + extra);
        if (want > Array.MaxLength) throw new JsonTreeException("Error serializing JSON. Tree too large");
        Array.Resize(ref _buf, (int)want);
    }
}
