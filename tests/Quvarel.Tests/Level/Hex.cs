/*
 * Converts spaced hex text to bytes and bytes to unspaced upper-case hex.
 */
namespace Quvarel.Tests.Level;

internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));
    public static string Of(byte[] bytes) => Convert.ToHexString(bytes);
}
