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
    private static bool _writeAfterRead;

    /// <summary>How a request for the copy ended, for the screen that asked.</summary>
    public enum Outcome
    {
        Saved,
        NothingToSave,
        SaveFailed,
        Loaded,
        NoCopy,
        LoadFailed,
        NotSignedIn,
    }

    /// <summary>Raised once per request when it has ended (a write that first reads reports the write).</summary>
    public static event Action<Outcome>? Finished;

    private static void Report(Outcome outcome) => Finished?.Invoke(outcome);

    /// <summary>The cover picture of the saved game as PNG bytes, when one is set.</summary>
    public static byte[]? saveTexture;

    /// <summary>Whether the copy has been read once in this run (writing waits for that).</summary>
    public static bool ReadThisRun => _readThisRun;

    /// <summary>Writes the copy; the answer arrives through the callbacks and <see cref="Finished"/>. Always false.</summary>
    public static bool SaveGame()
    {
        if (Application.Platform != "Android" || !GameServices.Account.IsSignedIn)
        {
            Report(Outcome.NotSignedIn);
            return false;
        }
        if (!_readThisRun)
        {
            // The copy may hold progress from another device that this one has not merged yet:
            // read and merge it first; the write follows a successful read.
            Logger.Log("Cloud copy not read yet in this run; reading it before any write");
            _writeAfterRead = true;
            LoadGame();
            return false;
        }
        GameServices.SavedGames.Open(SavedGameName, SavedGameConflictPolicy.KeepBase, SavedGameOpened);
        return false;
    }

    /// <summary>Reads the copy and merges it into the save.</summary>
    public static void LoadGame()
    {
        if (!GameServices.Account.IsSignedIn)
        {
            _writeAfterRead = false;
            Report(Outcome.NotSignedIn);
            return;
        }
        GameServices.SavedGames.Open(SavedGameName, SavedGameConflictPolicy.KeepBase, OnSaveGameOpened);
    }

    public static void SavedGameOpened(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success || game == null)
        {
            Logger.LogWarning("Cloud copy not opened for writing: " + status);
            Report(Outcome.SaveFailed);
            return;
        }
        var text = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
        if (text.Length < ShortestCopy)
        {
            // An empty copy would replace one that still carries progress.
            Logger.Log("No save written yet; the cloud copy is left as it is");
            Report(Outcome.NothingToSave);
            return;
        }
        if (saveTexture != null) Logger.Log("Save image of len " + saveTexture.Length.ToString(CultureInfo.InvariantCulture));
        else Logger.Log("No image avail");
        var update = new SavedGameUpdate(DescriptionPrefix + DateTime.Now.ToString(CultureInfo.CurrentCulture), PlayTime.Total, saveTexture);
        GameServices.SavedGames.CommitUpdate(game, update, GetBytes(text), OnSavedGameWritten);
    }

    public static void OnSavedGameWritten(SavedGameStatus status, SavedGame? game)
    {
        if (status == SavedGameStatus.Success)
        {
            Logger.Log("Save ok");
            Report(Outcome.Saved);
        }
        else
        {
            Logger.LogWarning("Cloud copy not written: " + status);
            Report(Outcome.SaveFailed);
        }
    }

    public static void OnSaveGameOpened(SavedGameStatus status, SavedGame? game)
    {
        if (status != SavedGameStatus.Success || game == null)
        {
            ReadFailed("not opened: " + status);
            return;
        }
        GameServices.SavedGames.ReadBinaryData(game, SavedGameLoaded);
    }

    public static void SavedGameLoaded(SavedGameStatus status, byte[]? data)
    {
        if (status != SavedGameStatus.Success || data == null)
        {
            ReadFailed("not read: " + status);
            return;
        }
        var text = GetString(data);
        if (text == null)
        {
            // Not ours to overwrite either: a later read may still make sense of it.
            ReadFailed("it has an odd number of bytes; not merged");
            return;
        }
        _readThisRun = true;
        PlayerPrefsSerializer.PrepareICloudMerge(text);
        PlayerPrefsSerializer.MergeICloud();
        if (_writeAfterRead)
        {
            _writeAfterRead = false;
            SaveGame();
            return;
        }
        Report(text.Length < ShortestCopy ? Outcome.NoCopy : Outcome.Loaded);
    }

    private static void ReadFailed(string why)
    {
        Logger.LogWarning("Cloud copy " + why);
        var wanted = _writeAfterRead;
        _writeAfterRead = false;
        Report(wanted ? Outcome.SaveFailed : Outcome.LoadFailed);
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
        _writeAfterRead = false;
        Finished = null;
        saveTexture = null;
    }
}
