/*
 * Turns a JSON settings file into one immutable object, or into null when any part of it is
 * unusable. Load is the only way to an instance: it parses the file, has Join build each cipher
 * text with its exact length, checks the merge rows and only then calls the private constructor.
 * The cipher takes the resulting texts and bytes, and the save scheduler falls back on the rows
 * when it has none of its own.
 */
using System.Text;
using System.Text.Json;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The save's settings from "settings/save.json" in the assets: the cipher's key material (each text
/// joined from a leading piece, a middle piece shared by all three and a trailing piece) and the
/// merge rule rows of the save scheduler.
/// </summary>
public sealed class SaveSettings
{
    public const string FileName = "save.json";

    public string Password { get; }
    public byte[] Salt { get; }
    public byte[] IV { get; }
    public IReadOnlyList<PlayerPrefsSerializer.MergePrefsArray> MergePrefs { get; }

    private SaveSettings(string password, byte[] salt, byte[] iv, IReadOnlyList<PlayerPrefsSerializer.MergePrefsArray> mergePrefs)
    {
        Password = password;
        Salt = salt;
        IV = iv;
        MergePrefs = mergePrefs;
    }

    public static string DefaultPath => Path.Combine(AppPaths.AssetsPath, "settings", FileName);

    /// <summary>Reads the settings; a missing or malformed file is logged and gives null.</summary>
    public static SaveSettings? Load(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var cipher = root.GetProperty("cipher");
            var shared = cipher.GetProperty("shared").GetString() ?? "";
            // With the lengths passed to Join this fixes the totals: password 5+5+5 = 15, salt
            // 4+5+5 = 14, IV 5+5+6 = 16 characters.
            if (shared.Length != 5) throw new FormatException("the shared piece must have 5 characters");
            var password = Join(cipher, "password", shared, 5, 5);
            var salt = Join(cipher, "salt", shared, 4, 5);
            var iv = Join(cipher, "iv", shared, 5, 6);
            // ASCII makes one character one byte, so the IV's 16 characters become the 16 bytes
            // SaveCipher insists on; other characters would be encoded as '?'.
            if (!Ascii.IsValid(salt) || !Ascii.IsValid(iv)) throw new FormatException("salt and IV must be ASCII");

            var rows = new List<PlayerPrefsSerializer.MergePrefsArray>();
            // The rows are optional: without the property the list stays empty and the load
            // succeeds.
            if (root.TryGetProperty("mergePrefs", out var merge))
            {
                foreach (var row in merge.EnumerateArray())
                {
                    var key = row.GetProperty("key").GetString();
                    var order = row.GetProperty("order").GetString();
                    // TryParse is case-sensitive but also accepts numbers, so IsDefined turns away
                    // a number that names no Order. One bad row rejects the whole file.
                    if (string.IsNullOrEmpty(key) || !Enum.TryParse<PlayerPrefsSerializer.SaveDataMergePreference.Order>(order, false, out var o)
                        || !Enum.IsDefined(o))
                        throw new FormatException("bad merge rule row: " + row.GetRawText());
                    rows.Add(new PlayerPrefsSerializer.MergePrefsArray { key = key, order = o });
                }
            }
            return new SaveSettings(password, Encoding.ASCII.GetBytes(salt), Encoding.ASCII.GetBytes(iv), rows);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
                                       or KeyNotFoundException or InvalidOperationException)
        {
            Logger.LogError("Save settings: cannot read " + path + ": " + e.Message);
            return null;
        }
    }

    private static string Join(JsonElement cipher, string name, string shared, int lead, int trail)
    {
        var o = cipher.GetProperty(name);
        var a = o.GetProperty("lead").GetString() ?? "";
        var b = o.GetProperty("trail").GetString() ?? "";
        if (a.Length != lead || b.Length != trail)
            throw new FormatException(name + " pieces must have " + lead + " and " + trail + " characters");
        return a + shared + b;
    }
}
