using System.Globalization;
using System.Text.RegularExpressions;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>
/// "You unlocked a new item!": announces an outfit piece or a visualizer item won in a story. Its "try it now"
/// button leads to where the item is worn; closing it lets the hub go on to the next announcement.
/// </summary>
public sealed partial class RewardPopup : Behaviour
{
    public Text? titleText, itemText;
    public GameObject? tryButton;
    public Image? picture;
    public string uid = "";
    /// <summary>Called when the popup closes, by either button.</summary>
    public Action? closed;
    /// <summary>What "try it now" does (open the outfits, or the visualizer screen).</summary>
    public Action? tryIt;

    [GeneratedRegex(@"^(brenk|ilme)_custom(\d)_(\d{1,2})$", RegexOptions.CultureInvariant)]
    private static partial Regex OutfitUid();

    [GeneratedRegex(@"^Jcusto_(bargraph|color)_(\d\d)$", RegexOptions.CultureInvariant)]
    private static partial Regex VisualUid();

    public static bool IsOutfit(string uid) => OutfitUid().IsMatch(uid.Trim());

    public static bool IsVisualizerItem(string uid) => VisualUid().IsMatch(uid.Trim());

    /// <summary>The item's name: an outfit piece of a story level, or a visualizer shape or colour.</summary>
    public static string ItemName(string uid)
    {
        var loc = LocalizationService.Instance;
        var m = OutfitUid().Match(uid.Trim());
        if (m.Success)
            return string.Format(CultureInfo.InvariantCulture,
                LocalizationService.NormalizePlaceholders(loc.GetTranslation("STORY_REWARD_OUTFIT_" + m.Groups[2].Value, "Outfit piece {0}")),
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        var v = VisualUid().Match(uid.Trim());
        if (v.Success)
            return v.Groups[1].Value == "bargraph"
                ? loc.GetTranslation("JAPAN_CUSTOM_BARGRAPH_" + v.Groups[2].Value, "unknown")
                : string.Format(CultureInfo.InvariantCulture, loc.GetTranslation("JAPAN_CUSTOM_COLOR", "Colour {0}"), int.Parse(v.Groups[2].Value, CultureInfo.InvariantCulture));
        return uid;
    }

    public void Init(string item, bool showTry)
    {
        uid = item.Trim();
        if (titleText != null) titleText.Value = LocalizationService.Instance.GetTranslation("SHOP_UNLOCK_WIN", "You unlocked a new item!");
        if (itemText != null) itemText.Value = ItemName(uid);
        tryButton?.SetActive(showTry);
    }

    public void Show() => GameObject.SetActive(true);

    public void Close()
    {
        GameObject.SetActive(false);
        closed?.Invoke();
    }

    // The outfit menu opened from here keeps the announcements waiting until it closes.
    public void TryIt()
    {
        Close();
        tryIt?.Invoke();
    }
}
