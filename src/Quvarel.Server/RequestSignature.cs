using System.Security.Cryptography;
using System.Text;

namespace Quvarel.Server;

/// <summary>The game's request signature: SHA-1 of "k=v&amp;k=v..." in ordinal key order with the salt appended.</summary>
public static class RequestSignature
{
    public static string Compute(IEnumerable<KeyValuePair<string, string>> fields, string salt)
    {
        var text = string.Join("&", fields.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value)) + salt;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>Compares in constant time so the check leaks nothing about a near miss.</summary>
    public static bool Verify(IEnumerable<KeyValuePair<string, string>> fields, string salt, string? hash)
    {
        if (string.IsNullOrEmpty(hash) || hash.Length != 40) return false;
        var expected = Encoding.ASCII.GetBytes(Compute(fields, salt));
        var given = Encoding.ASCII.GetBytes(hash.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
