/*
 * Encodes each value as one tag byte followed by its payload, so a tree is built inside out:
 * children are encoded first and handed as bytes to Obj or Arr. Neither checks what it is given,
 * which is how repeated keys and malformed values get through.
 */
using System.Text;

namespace Quvarel.Tests.Level;

/// <summary>Builds binary trees by hand, including what no writer produces (repeated keys, empty texts, odd tags).</summary>
internal static class TreeBytes
{
    public static byte[] Obj(params (string key, byte[] value)[] members)
    {
        var b = new List<byte> { 2 };
        b.AddRange(BitConverter.GetBytes(members.Length));
        foreach (var (k, v) in members)
        {
            b.AddRange(Str(k));
            b.AddRange(v);
        }
        return [.. b];
    }

    public static byte[] Arr(params byte[][] items)
    {
        var b = new List<byte> { 1 };
        b.AddRange(BitConverter.GetBytes(items.Length));
        foreach (var i in items) b.AddRange(i);
        return [.. b];
    }

    public static byte[] Txt(string s) => [3, .. Str(s)];
    public static byte[] I(int v) => [4, .. BitConverter.GetBytes(v)];
    public static byte[] F(float v) => [7, .. BitConverter.GetBytes(v)];
    public static byte[] D(double v) => [5, .. BitConverter.GetBytes(v)];
    public static byte[] B(bool v) => [6, (byte)(v ? 1 : 0)];

    /// <summary>
    /// Writes the UTF-8 byte count seven bits at a time, lowest first, with the high bit set while
    /// more follow: 300 bytes give AC 02, then the text.
    /// </summary>
    private static byte[] Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var b = new List<byte>();
        uint n = (uint)bytes.Length;
        while (n >= 0x80) { b.Add((byte)(n | 0x80)); n >>= 7; }
        b.Add((byte)n);
        b.AddRange(bytes);
        return [.. b];
    }
}
