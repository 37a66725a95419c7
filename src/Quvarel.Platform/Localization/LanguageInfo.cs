using Quvarel.Platform.Text;

namespace Quvarel.Platform.Localization;

/// <summary>
/// One supported language: its English name as the game uses it ("French", "Chinese (Simplified)"), its code ("fr",
/// "zh"), its own name for a language menu, the script its fonts need and whether it reads right to left.
/// </summary>
public sealed record LanguageInfo(string Name, string Code, string NativeName, FontScript Script, bool RightToLeft)
{
    public override string ToString() => Name + " (" + Code + ")";
}
