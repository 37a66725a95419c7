namespace Quvarel.Core.Save;

/// <summary>The text keys of the scene hand-over store that the unlocks write ("item_popup").</summary>
public interface IHandOverTexts
{
    bool KeyExists(string key);
    string GetText(string key, string fallback);
    void Add(string key, string value);
}
