using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// How one character is staged for its end-of-level ritual: how tall it stands on the stage, the colour its stage
/// leans to, how far above its head the flare shines, and the ritual's delays (the wait before its end animation and
/// the score screen's wait while it plays). The stage fits platform, glow and flare to the posed character itself.
/// </summary>
public sealed record RitualStaging(string Character, float Height, Color Accent, float FlareLift, float StartDelay, float EndDelay)
{
    public static readonly RitualStaging Default = new("", 1.2f, new Color(0.55f, 0.5f, 0.85f), 0.18f, 0f, 1f);

    private static readonly Dictionary<string, RitualStaging> Table = new(StringComparer.OrdinalIgnoreCase)
    {
        // The pair stands together, a little smaller so both fit the glow.
        ["vettoilme"] = new("vettoilme", 1.15f, new Color(1f, 0.62f, 0.35f), 0.18f, 0f, 1f),
        ["vetto"] = new("vetto", 1.2f, new Color(0.95f, 0.35f, 0.3f), 0.18f, 0.1f, 1.2f),
        ["ilme"] = new("ilme", 1.1f, new Color(0.35f, 0.85f, 0.8f), 0.2f, 0f, 1f),
        ["porvek"] = new("porvek", 1.15f, new Color(0.45f, 0.85f, 0.4f), 0.18f, 0f, 1f),
        // The big ones stand tallest, with a longer wait before their end.
        ["bear"] = new("bear", 1.25f, new Color(0.85f, 0.55f, 0.3f), 0.2f, 0.2f, 1.4f),
        ["vuvovovez"] = new("vuvovovez", 1.25f, new Color(0.7f, 0.45f, 0.95f), 0.2f, 0.2f, 1.4f),
        ["robot"] = new("robot", 1.2f, new Color(0.45f, 0.75f, 0.95f), 0.22f, 0f, 0.8f),
        ["charelectro"] = new("charelectro", 1.2f, new Color(1f, 0.9f, 0.3f), 0.22f, 0f, 0.8f),
        ["yellowbot"] = new("yellowbot", 1.1f, new Color(0.95f, 0.8f, 0.25f), 0.2f, 0f, 0.8f),
    };

    public static RitualStaging For(string? character) =>
        character != null && Table.TryGetValue(character, out var s) ? s : Default with { Character = character ?? "" };
}
