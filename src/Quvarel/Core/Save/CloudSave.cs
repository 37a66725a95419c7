using System.Globalization;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Save;

/// <summary>
/// The copy of the save kept by the game services as the saved game "save": the stored "savedata" text
/// as UTF-16 little-endian bytes. Writing sends the last written save; reading merges the copy under the
/// merge rules. Answers come back through the callbacks on the main thread.
/// </summary>
public static class CloudSave
{
    public const string SavedGameName = "save";
    public const string DescriptionPrefix = "Quvarel save - ";
    private const int ShortestCopy = 11;
    private static bool _readThisRun;

    /// <summary>The cover picture of the saved game as PNG bytes, when one is set.</summary>
    public static byte[]? saveTexture;

    /// <summary>Whether the copy has been read once in this run (writing waits for that).</summary>
    public static bool ReadThisRun => _readThisRun;

    /// <summary>Writes the copy; the answer arrives through the callbacks. Always false.</summary>
    public static bool SaveGame()
    {
        if (Application.Platform != "Android" || !GameServices.Account.IsSignedIn) return false;
        if (!_readThisRun)
        {
            // The copy may hold progress from another device that this one has not merged yet:
            // read it first; a later scene change writes.
            Logger.Log("Cloud copy not read yet in this run; reading it before any write");
            LoadGame();
            return false;
        }
        GameServices.SavedGames.Open(SavedGameName, SavedGameConflictPolicy.KeepBase, SavedGameOpened);
        return false;
    }

    /// <summary>Reads the copy and merges it into the save.</summary>
    public static void LoadGame()
    {
        if (!GameServices.Account.IsSignedIn) return;
        GameServices.SavedGames.Open(SavedGameName, SavedGameConflictPolicy.KeepBase, OnSaveGameOpened);
    }

    public static void SavedGameOpened(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success || game == null) return;
        var text = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
        if (text.Length < ShortestCopy)
        {
            // An empty copy would replace one that still carries progress.
            Logger.Log("No save written yet; the cloud copy is left as it is");
            return;
        }
        if (saveTexture != null) Logger.Log("Save image of len " + saveTexture.Length.ToString(CultureInfo.InvariantCulture));
        else Logger.Log("No image avail");
        var update = new SavedGameUpdate(DescriptionPrefix + DateTime.Now.ToString(CultureInfo.CurrentCulture), TimeSpan.FromSeconds(1), saveTexture);
        GameServices.SavedGames.CommitUpdate(game, update, GetBytes(text), OnSavedGameWritten);
    }

    public static void OnSavedGameWritten(SavedGameStatus status, SavedGame? game)
    {
        if (status == SavedGameStatus.Success) Logger.Log("Save ok");
    }

    public static void OnSaveGameOpened(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success || game == null) return;
        GameServices.SavedGames.ReadBinaryData(game, SavedGameLoaded);
    }

    public static void SavedGameLoaded(SavedGameStatus status, byte[]? data)
    {
        if (status != SavedGameStatus.Success || data == null) return;
        _readThisRun = true;
        var text = GetString(data);
        if (text == null)
        {
            Logger.LogWarning("Cloud copy has an odd number of bytes; not merged");
            return;
        }
        PlayerPrefsSerializer.PrepareICloudMerge(text);
        PlayerPrefsSerializer.MergeICloud();
    }

    /// <summary>UTF-16 little-endian, two bytes a character, no byte-order mark.</summary>
    public static byte[] GetBytes(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            bytes[2 * i] = (byte)text[i];
            bytes[2 * i + 1] = (byte)(text[i] >> 8);
        }
        return bytes;
    }

    /// <summary>The text of <see cref="GetBytes"/>; null for data of odd length.</summary>
    public static string? GetString(byte[] bytes)
    {
        if (bytes.Length % 2 != 0) return null;
        var chars = new char[bytes.Length / 2];
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | (bytes[2 * i + 1] << 8));
        return new string(chars);
    }

    internal static void ResetForTests()
    {
        _readThisRun = false;
        saveTexture = null;
    }
}
