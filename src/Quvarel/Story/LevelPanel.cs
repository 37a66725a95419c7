/*
 * Shows the chosen level's title, name and scores, and passes a play request on to the menu.
 * RetrieveLevelData stores the level and puts its uid into the scene hand-over; the play buttons
 * later add only the difficulty and call the menu, so the data has to be retrieved before play for
 * the uid to match. Level 14 is a special case throughout, with a fixed uid and map term.
 */
using System.Globalization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>The main hub's level information panel: number, name or lock text, best scores and the two play buttons.</summary>
public sealed class LevelPanel : Behaviour
{
    public const string AltLevelUid = "brenkL5a";
    public const int AltLevel = 14;

    public Text? levelNumber, levelName, normalScore, hardScore;
    public VettoAdventure? menu;
    public string lockString = "";
    public bool alternative;
    public int levelId { get; private set; } = 1;

    private static LocalizationService Loc => LocalizationService.Instance;
    private static LoadSceneHelper Lsh => LoadSceneHelper.Instance;

    protected override void Start() => BuildLockString();

    private void BuildLockString() =>
        lockString = "<b><color=red>" + Loc.GetTranslation("VETTO_TITLE_LOCKED", "Locked") + "</color></b>";

    /// <summary>
    /// Level 5 gives "brenkL5", or "brenkL5a" as an alternative; the latter is also level 14's uid,
    /// so those two read the same save record. The invariant culture keeps the key the same in
    /// every language.
    /// </summary>
    public static string Uid(int level, bool alternative) => level == AltLevel
        ? AltLevelUid
        : "brenkL" + level.ToString(CultureInfo.InvariantCulture) + (alternative ? "a" : "");

    /// <summary>The title of a level, "{٠}" read as "{0}"; a broken translation shows as it stands.</summary>
    public static string Title(bool alternative, int level)
    {
        var format = LocalizationService.NormalizePlaceholders(
            Loc.GetTranslation(alternative ? "VETTO_TITLE_LOAD_ALT" : "VETTO_TITLE_LOAD_MAIN", "Level {0}"));
        try { return string.Format(CultureInfo.InvariantCulture, format, level); }
        catch (FormatException)
        {
            Core.Logger.LogWarning("Bad level title format: " + format);
            return format;
        }
    }

    public static string MapTerm(int level, bool alternative) => level == AltLevel
        ? "VETTO_TITLE_MAP_05_ALT"
        : LocalizationService.LevelTerm("VETTO_TITLE_MAP_", level, alternative ? "_ALT" : "");

    public void RetrieveLevelData(int level)
    {
        // Covers a call that arrives before Start has built the text.
        if (lockString.Length == 0) BuildLockString();
        levelId = level;
        // Level 14 has a single form, so the alternative switch is ignored for it.
        var alt = alternative && level != AltLevel;
        var uid = Uid(level, alt);
        var record = SaveUtilities.GetSaveData(uid, false, 0);
        Lsh.Add(HandOverKeys.Uid, uid);
        // Level 14 shows its name without asking the menu, and without a menu no level shows as
        // locked.
        var locked = level != AltLevel && menu != null && menu.IsLocked(level);
        if (levelName != null) levelName.Value = locked ? lockString : Loc.GetTranslation(MapTerm(level, alt));
        if (levelNumber != null) levelNumber.Value = Title(level != AltLevel && alt, level);
        if (normalScore != null) normalScore.Value = record.scoreNormal.ToString("n0", CultureInfo.CurrentCulture);
        if (hardScore != null) hardScore.Value = record.scoreHard.ToString("n0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Reloads the current level, so a changed alternative flag reaches the texts and the
    /// handed-over uid.
    /// </summary>
    public void SwitchInfo() => RetrieveLevelData(levelId);

    public void PlayNormal() => Play(false);
    public void PlayHard() => Play(true);

    private void Play(bool hard)
    {
        if (menu == null) return;
        // A locked level stops here, before any difficulty is handed over.
        if (menu.IsLocked(levelId))
        {
            menu.ShowLockPopUp();
            return;
        }
        Lsh.Add(HandOverKeys.Difficulty, hard ? GameDifficulty.Hard : GameDifficulty.Normal);
        menu.Gameplay(levelId, hard);
        menu.LevelInfoFade(false);
    }
}
