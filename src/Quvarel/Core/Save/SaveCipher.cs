using System.Security.Cryptography;
using System.Text;

namespace Quvarel.Core.Save;

/// <summary>
/// The cipher of the "savedata" text: AES-256 in CBC mode with zero padding; the key is derived with
/// PBKDF2 (HMAC-SHA1, 1000 rounds) from the password and salt of the save settings.
/// </summary>
public sealed class SaveCipher
{
    public const int Iterations = 1000;
    private readonly byte[] _key;
    private readonly byte[] _iv;

    public SaveCipher(string password, byte[] salt, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(password);
        ArgumentNullException.ThrowIfNull(salt);
        if (iv is not { Length: 16 }) throw new ArgumentException("the IV must be 16 bytes", nameof(iv));
        _key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, 32);
        _iv = (byte[])iv.Clone();
    }

    public string Encrypt(string text)
    {
        using var aes = Create();
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(text), _iv, PaddingMode.Zeros);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Deciphers a text made by <see cref="Encrypt"/>; any failure gives the empty text.</summary>
    public string Decrypt(string text)
    {
        try
        {
            var cipher = Convert.FromBase64String(text);
            if (cipher.Length == 0 || cipher.Length % 16 != 0) return "";
            using var aes = Create();
            var plain = aes.DecryptCbc(cipher, _iv, PaddingMode.None);
            return new UTF8Encoding(false, true).GetString(plain).TrimEnd('\0');
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return "";
        }
    }

    private Aes Create()
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.Key = _key;
        return aes;
    }
}
