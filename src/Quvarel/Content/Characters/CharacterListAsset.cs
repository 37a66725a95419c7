using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Storage;

namespace Quvarel.Content.Characters;

/// <summary>The ordered list of playable characters; the position in it is the index saved under "selectedchar".</summary>
public sealed class CharacterListAsset
{
    public const string SaveKeySelected = "selectedchar";
    public const string RelativePath = "characters/character_list.json";

    public CharacterAsset[] charList { get; set; } = [];

    private static CharacterListAsset? _loaded;

    /// <summary>The game's list, read once from the assets folder.</summary>
    public static CharacterListAsset Instance => _loaded ??= Load(Path.Combine(AppPaths.AssetsPath, RelativePath));

    /// <summary>Reads a list file; a missing or broken file is logged and gives the riding pair alone, so a level can still start.</summary>
    public static CharacterListAsset Load(string path)
    {
        try
        {
            if (!SafeFile.TryReadAllText(path, SafeFile.SmallFileLimit, out var text, out var error)) throw new IOException(error);
            var list = JsonSerializer.Deserialize<CharacterListAsset>(text);
            if (list?.charList is { Length: > 0 } && list.charList.All(c => c != null)) return list;
            Logger.LogError("Character list " + path + " is empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.LogError("Character list " + path + " unreadable: " + e.Message);
        }
        return new CharacterListAsset { charList = [new CharacterAsset { internalName = "vettoilme" }] };
    }

    /// <summary>The saved index; one outside the list (an old or edited save) falls back to the first character.</summary>
    public int CurrentCharacterId
    {
        get
        {
            var id = PlayerPrefsSerializer.GetInt(SaveKeySelected, 0);
            return id >= 0 && id < charList.Length ? id : 0;
        }
    }

    public CharacterAsset CurrentCharacter => charList[CurrentCharacterId];
}
