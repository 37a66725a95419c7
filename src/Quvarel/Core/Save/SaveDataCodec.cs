using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Quvarel.Core.Save;

/// <summary>
/// The byte form of the whole save. Strict by design: it reads back exactly what it writes and
/// rejects anything else, so a damaged or foreign entry can never turn into half a save.
/// <code>
/// "QVSD"            4 bytes, ASCII
/// version           1 byte, 1
/// ints              count, then count × (key, int32 LE)
/// floats            count, then count × (key, float32 LE, IEEE 754 bits)
/// strings           count, then count × (key, value)
/// check             first 8 bytes of SHA-256 over everything before it
/// </code>
/// count: unsigned LEB128 (7 bits a byte, low group first), at most 5 bytes and below 2^31;
/// key/value: a count of bytes, then that many bytes of UTF-8 (well-formed, no BOM).
/// Keys are unique within a map. Nothing may follow the check.
/// </summary>
public static class SaveDataCodec
{
    public const byte Version = 1;
    private const int CheckLength = 8;
    private static ReadOnlySpan<byte> Magic => "QVSD"u8;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static byte[] Write(PlayerPrefsSerializer.SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var size = Magic.Length + 1 + 3 * 5 + CheckLength;
        foreach (var (k, _) in data.dataInt) size += 5 + StrictUtf8.GetByteCount(k) + 4;
        foreach (var (k, _) in data.dataFloat) size += 5 + StrictUtf8.GetByteCount(k) + 4;
        foreach (var (k, v) in data.dataString) size += 10 + StrictUtf8.GetByteCount(k) + StrictUtf8.GetByteCount(v ?? "");

        var buf = new byte[size];
        var pos = 0;
        Magic.CopyTo(buf);
        pos += Magic.Length;
        buf[pos++] = Version;

        WriteCount(buf, ref pos, data.dataInt.Count);
        foreach (var (k, v) in data.dataInt)
        {
            WriteText(buf, ref pos, k);
            BinaryPrimitives.WriteInt32LittleEndian(buf.AsSpan(pos), v);
            pos += 4;
        }
        WriteCount(buf, ref pos, data.dataFloat.Count);
        foreach (var (k, v) in data.dataFloat)
        {
            WriteText(buf, ref pos, k);
            BinaryPrimitives.WriteSingleLittleEndian(buf.AsSpan(pos), v);
            pos += 4;
        }
        WriteCount(buf, ref pos, data.dataString.Count);
        foreach (var (k, v) in data.dataString)
        {
            WriteText(buf, ref pos, k);
            WriteText(buf, ref pos, v ?? "");
        }

        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(buf.AsSpan(0, pos), hash);
        hash[..CheckLength].CopyTo(buf.AsSpan(pos));
        pos += CheckLength;
        Array.Resize(ref buf, pos);
        return buf;
    }

    /// <summary>Reads a save; throws <see cref="FormatException"/> for anything that is not exactly a save written by <see cref="Write"/>.</summary>
    public static PlayerPrefsSerializer.SaveData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length + 1 + 3 + CheckLength) throw new FormatException("save too short");
        if (!bytes[..Magic.Length].SequenceEqual(Magic)) throw new FormatException("not a save");
        if (bytes[Magic.Length] != Version) throw new FormatException("unknown save version " + bytes[Magic.Length]);

        var body = bytes[..^CheckLength];
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        if (!hash[..CheckLength].SequenceEqual(bytes[^CheckLength..])) throw new FormatException("save check does not match");

        var pos = Magic.Length + 1;
        var data = new PlayerPrefsSerializer.SaveData();

        ReadMap(body, ref pos, 1 + 4, data.dataInt, static (ReadOnlySpan<byte> b, ref int p) => BinaryPrimitives.ReadInt32LittleEndian(Take(b, ref p, 4)), "int");
        ReadMap(body, ref pos, 1 + 4, data.dataFloat, static (ReadOnlySpan<byte> b, ref int p) => BinaryPrimitives.ReadSingleLittleEndian(Take(b, ref p, 4)), "float");
        ReadMap(body, ref pos, 1 + 1, data.dataString, ReadText, "string");
        if (pos != body.Length) throw new FormatException("bytes after the save");
        return data;
    }

    private delegate T ValueReader<T>(ReadOnlySpan<byte> body, ref int pos);

    // One typed map: a count, then key and value pairs; a key seen twice means the bytes were not written by us.
    private static void ReadMap<T>(ReadOnlySpan<byte> body, ref int pos, int minEntry, Dictionary<string, T> into, ValueReader<T> read, string kind)
    {
        var n = ReadCount(body, ref pos, minEntry);
        into.EnsureCapacity(n);
        for (var i = 0; i < n; i++)
        {
            var k = ReadText(body, ref pos);
            var v = read(body, ref pos);
            if (!into.TryAdd(k, v)) throw new FormatException("repeated " + kind + " key " + k);
        }
    }

    private static void WriteCount(byte[] buf, ref int pos, int value)
    {
        var v = (uint)value;
        while (v >= 0x80)
        {
            buf[pos++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buf[pos++] = (byte)v;
    }

    private static void WriteText(byte[] buf, ref int pos, string text)
    {
        var n = StrictUtf8.GetByteCount(text);
        WriteCount(buf, ref pos, n);
        pos += StrictUtf8.GetBytes(text, buf.AsSpan(pos));
    }

    // minEntry: the fewest bytes one entry can take, so a count can never promise more than the bytes left.
    private static int ReadCount(ReadOnlySpan<byte> body, ref int pos, int minEntry)
    {
        var n = ReadVarint(body, ref pos);
        if ((long)n * minEntry > body.Length - pos) throw new FormatException("count beyond the end of the save");
        return n;
    }

    private static int ReadVarint(ReadOnlySpan<byte> body, ref int pos)
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (pos >= body.Length) throw new FormatException("save ends inside a number");
            var b = body[pos++];
            if (shift == 28 && (b & 0xF8) != 0) throw new FormatException("number too large");
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // Reject padded forms such as 80 00: every value has one encoding.
                if (b == 0 && shift > 0) throw new FormatException("number not in shortest form");
                return (int)result;
            }
        }
        throw new FormatException("number too long");
    }

    private static string ReadText(ReadOnlySpan<byte> body, ref int pos)
    {
        var n = ReadVarint(body, ref pos);
        var bytes = Take(body, ref pos, n);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new FormatException("text is not UTF-8", e);
        }
    }

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> body, ref int pos, int count)
    {
        if (count < 0 || count > body.Length - pos) throw new FormatException("save ends early");
        var s = body.Slice(pos, count);
        pos += count;
        return s;
    }
}
