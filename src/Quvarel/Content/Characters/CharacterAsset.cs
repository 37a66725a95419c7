using Quvarel.Core.Save;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters;

/// <summary>One playable character of the list: its names, templates and outfit prefix.</summary>
public sealed class CharacterAsset
{
    public string internalName { get; set; } = "";
    public string localizedName { get; set; } = "";
    public string assetPath { get; set; } = "";
    public string previewAssetPath { get; set; } = "";
    public string ritualAssetPath { get; set; } = "";
    public string customizationPrefix { get; set; } = "";
    public string textLoc { get; set; } = "";
    public string unlockLoc { get; set; } = "";

    public bool HasCustomization => !string.IsNullOrEmpty(customizationPrefix);

    /// <summary>The save key a purchase sets, or null for a character that is never sold.</summary>
    public static string? UnlockKey(string internalName) => internalName switch
    {
        "vetto" or "bear" or "vuvovovez" or "charelectro" or "yellowbot" => "character_" + internalName,
        _ => null,
    };

    /// <summary>Whether the outfit menu may store this character as the choice.</summary>
    public bool IsUnlocked => internalName switch
    {
        "porvek" or "ilme" or "vettoilme" or "robot" => true,
        "bear" or "vuvovovez" or "vetto" => PlayerPrefsSerializer.GetInt(UnlockKey(internalName)!, 0) > 0,
        _ => false,
    };

    /// <summary>The in-level character: its skeleton drawn in the world and its animator, in the current scene.</summary>
    public GameObject InstantiateCharacter() => CharacterSetup.Create(internalName, null).GameObject;

    /// <summary>
    /// The selection screen's preview: the same skeleton drawn in an interface rectangle under <paramref name="parent"/>,
    /// posed by <see cref="CharPreview"/> instead of a level (idle on track 0, the wind on track 1).
    /// </summary>
    public GameObject InstantiatePreview(Transform parent)
    {
        var animator = CharacterSetup.CreateInterface(internalName, parent);
        var preview = animator.GameObject.AddComponent<CharPreview>();
        preview.skeletonAnimation = animator.skeletonAnimation;
        var s = animator.skeletonAnimation;
        // QUVAREL_CHARACTER_MOVE names a move to loop over the idle (screenshots of one move).
        var move = Environment.GetEnvironmentVariable("QUVAREL_CHARACTER_MOVE") ?? "";
        preview.anims = s == null ? [] : new[] { "idle", s.HasAnimation("wind_clothes") ? "wind_clothes" : "wind", move }.Where(s.HasAnimation).ToArray();
        preview.blink = s != null && s.HasAnimation("blink") ? "blink" : s != null && s.HasAnimation("blink_brenk") ? "blink_brenk" : "";
        return animator.GameObject;
    }

    /// <summary>
    /// The end-of-level ritual: the character's skeleton in the world, not animated by a level, with the ritual
    /// component that plays its start, loop and end.
    /// </summary>
    public GameObject InstantiateRitual()
    {
        var animator = CharacterSetup.Create(internalName, null);
        animator.Enabled = false;
        var ritual = animator.GameObject.AddComponent<Gameplay.ScoreScreen.RitualAnimation>();
        ritual.skeletonAnimation = animator.skeletonAnimation;
        ritual.character = internalName;
        return animator.GameObject;
    }
}
