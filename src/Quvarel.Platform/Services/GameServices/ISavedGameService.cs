namespace Quvarel.Platform.Services.GameServices;

/// <summary>Saved games by name: open (creating an empty one when new), read its data, commit new data with metadata.</summary>
public interface ISavedGameService
{
    void Open(string name, SavedGameConflictPolicy policy, Action<SavedGameStatus, SavedGame?> done);
    void ReadBinaryData(SavedGame game, Action<SavedGameStatus, byte[]?> done);
    void CommitUpdate(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done);
}
