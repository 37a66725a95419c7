/*
 * Stores each saved game as its own JSON file, with every call first checking sign-in and then the
 * name. Open reads the metadata, ReadBinaryData the data, and CommitUpdate replaces both together.
 * The SavedGame passed around serves only as a carrier of the name: later calls go back to the
 * file rather than trust its other values. Callbacks run before the call returns.
 */
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>
/// Desktop stand-in for saved games: each saved game is one file "savedgames/{name}.json" of its folder
/// holding its metadata and its data (Base64), written atomically. There is one copy per name, so
/// there are never two versions in conflict. Names are letters, digits, '_' and '-' only.
/// </summary>
public sealed class LocalSavedGameService : ISavedGameService
{
    private readonly string _folder;
    private readonly IGameServicesAccount _account;

    public LocalSavedGameService(string folder, IGameServicesAccount account)
    {
        _folder = Path.Combine(folder, "savedgames");
        _account = account;
        Debug.Log("Game services: local stand-in; saved games are files in " + _folder);
    }

    /// <summary>
    /// The policy is not consulted, since one file per name leaves nothing to choose between.
    /// </summary>
    public void Open(string name, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGame?> done)
    {
        if (!_account.IsSignedIn) { done(SavedGameStatus.NotSignedIn, null); return; }
        if (!IsValidName(name)) { done(SavedGameStatus.BadName, null); return; }
        // This blank game is the answer when no file exists. Open does not write it; the file
        // first appears with CommitUpdate.
        var game = new SavedGame(name, "", TimeSpan.Zero, default, false);
        LocalJsonFile.TryRead(PathOf(name), root =>
        {
            game = new SavedGame(name,
                root.GetProperty("description").GetString() ?? "",
                TimeSpan.FromMilliseconds(root.GetProperty("playedTimeMs").GetInt64()),
                LocalJsonFile.ReadTime(root, "modified"),
                root.TryGetProperty("cover", out _));
            // The decoded bytes are thrown away; decoding them here makes missing or malformed
            // Base64 set the file aside at open rather than at the later read.
            _ = root.GetProperty("data").GetBytesFromBase64();
        });
        done(SavedGameStatus.Success, game);
    }

    public void ReadBinaryData(SavedGame game, Action<SavedGameStatus, byte[]?> done)
    {
        if (!_account.IsSignedIn) { done(SavedGameStatus.NotSignedIn, null); return; }
        if (!IsValidName(game.Name)) { done(SavedGameStatus.BadName, null); return; }
        // A game that was never committed reads as an empty array with Success, not as an error.
        var data = Array.Empty<byte>();
        LocalJsonFile.TryRead(PathOf(game.Name), root => data = root.GetProperty("data").GetBytesFromBase64());
        done(SavedGameStatus.Success, data);
    }

    public void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done)
    {
        if (!_account.IsSignedIn) { done(SavedGameStatus.NotSignedIn, null); return; }
        if (!IsValidName(game.Name)) { done(SavedGameStatus.BadName, null); return; }
        // Taken once, so the file and the returned game carry the same time.
        var now = DateTime.UtcNow;
        var ok = LocalJsonFile.Write(PathOf(game.Name), w =>
        {
            w.WriteString("description", update.Description);
            // The cast drops fractions of a millisecond: 1500.7 is stored as 1500, while the game
            // returned below keeps the full value.
            w.WriteNumber("playedTimeMs", (long)update.PlayedTime.TotalMilliseconds);
            w.WriteString("modified", LocalJsonFile.TimeText(now));
            // Since the whole file is rewritten, a null cover removes one committed earlier; Open
            // judges HasCoverImage by whether this property is present.
            if (update.CoverImagePng != null) w.WriteBase64String("cover", update.CoverImagePng);
            w.WriteBase64String("data", data);
        });
        if (ok) done(SavedGameStatus.Success, new SavedGame(game.Name, update.Description, update.PlayedTime, now, update.CoverImagePng != null));
        else done(SavedGameStatus.InternalError, null);
    }

    private string PathOf(string name) => Path.Combine(_folder, name + ".json");

    /// <summary>
    /// Without dots or separators a name cannot form a path out of the folder. A name of 64
    /// characters passes, one of 65 does not.
    /// </summary>
    private static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
