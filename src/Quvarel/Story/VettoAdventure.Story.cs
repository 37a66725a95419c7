using System.Collections;
using System.Globalization;
using Quvarel.Core.Menu;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Story.Music;

namespace Quvarel.Story;

// The room's clips (drawn in code), the chat stories, rewards, achievements and the developer switch.
public sealed partial class VettoAdventure
{
    private bool _endPhoneTrigger;
    private Coroutine? _roomClip;

    /// <summary>Plays a room state from its start: "Story", "Level_Exit" or "Level_Enter".</summary>
    public void PlayRoomState(string state)
    {
        roomStates.Add(state);
        if (_roomClip != null) StopCoroutine(_roomClip);
        _endPhoneTrigger = false;
        IEnumerator? clip = state switch
        {
            "Story" => StoryClip(),
            "Level_Exit" => LevelExitClip(),
            "Level_Enter" => LevelEnterClip(),
            _ => null,
        };
        if (clip != null) _roomClip = StartCoroutine(clip);
    }

    public void SetTrigger(string trigger)
    {
        roomStates.Add(trigger);
        if (trigger == "EndPhone") _endPhoneTrigger = true;
    }

    // Waits in game time, holding while the room is frozen.
    private IEnumerator Clip(float seconds)
    {
        var t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += Time.DeltaTime * roomSpeed;
        }
    }

    private IEnumerator StoryClip()
    {
        LockEverything(1);
        HideLevels(0.5f);
        HideButtons(0.5f);
        HideStars(0.5f);
        HideLevelInfo(0.3f);
        yield return Clip(1.2f);
        PhoneTap();
        ShowPhone();
        CalendarTrigger();
        while (!_endPhoneTrigger) yield return null;
        yield return Clip(0.6f);
        phone?.SetActive(false);
        EndEllypsis();
        FadeOutEnd();
        ShowLevels(0.5f);
        ShowButtons(0.5f);
        ShowStars(0.5f);
        yield return ShowLevelCoroutine(NextLevel);
        if (pendingTry is { } tried)
        {
            pendingTry = null;
            OpenOutfitsFor(tried);
        }
    }

    private IEnumerator LevelExitClip()
    {
        LockEverything(1);
        yield return Clip(0.8f);
        FadeOutEnd();
        if (levelInfoCanvasGroup != null) levelInfoCanvasGroup.Alpha = 0;
        LevelInfo(selectedLevel + 1);
        ShowLevels(0.5f);
        ShowButtons(0.5f);
        ShowStars(0.5f);
        ShowLevelInfo(0.5f);
        yield return Clip(0.5f);
        LockEverything(0);
    }

    private IEnumerator LevelEnterClip()
    {
        HideLevels(0.3f);
        HideButtons(0.3f);
        HideStars(0.3f);
        yield break;
    }

    private void FadeGroup(Platform.Ui.CanvasGroup? group, float d, bool fadeIn)
    {
        if (group != null) StartCoroutine(Extensions.Fade(group, d, fadeIn, true));
    }

    public void HideLevels(float d) => FadeGroup(levelsCanvasGroup, d, false);
    public void ShowLevels(float d) => FadeGroup(levelsCanvasGroup, d, true);
    public void HideStars(float d) => FadeGroup(starsCanvasGroup, d, false);
    public void ShowStars(float d)
    {
        if (starsCanvasGroup != null && starsCanvasGroup.Alpha < 0.1f) FadeGroup(starsCanvasGroup, d, true);
    }
    public void HideLevelInfo(float d) => FadeGroup(levelInfoCanvasGroup, d, false);
    public void ShowLevelInfo(float d) => FadeGroup(levelInfoCanvasGroup, d, true);
    public void HideButtons(float d) => FadeGroup(buttonsCanvasGroup, d, false);
    public void ShowButtons(float d) => FadeGroup(buttonsCanvasGroup, d, true);
    public void ToggleBack(float s) => backButton?.SetActive(s > 0);
    public void ToggleShop(float s) => shopButton?.SetActive(s > 0);
    public void FadeOutEnd() => levelInfo?.SetActive(true);

    public void RemoveScreenFade(float t)
    {
        var fade = ScreenFade.Instance;
        if (fade != null && fade.Faded) fade.FadeOut(t);
    }

    public void PlayAnimation(string name) => brenkAnimator?.PlayAnimation(name);

    // ------------------------------------------------------------------ the phone

    public void ShowPhone()
    {
        phone?.SetActive(true);
        if (chatManager == null) return;
        chatManager.vettoAdventureScript = this;
        chatManager.Flush();
        // Nothing to tell (the first card has no story before it): the room goes back at once.
        if (chatManager.currentStory == null)
        {
            EndPhone();
            return;
        }
        chatManager.DisplayStory();
    }

    public void PhoneTap() => SetTrigger("PhoneTap");

    public void EndPhone()
    {
        storyMode = false;
        MenuSounds.Instance?.PlaySfx(StoryContent.RoomAmbience, 3, 0);
        SetTrigger("EndPhone");
        if (SaveUtilities.LastStorySeen < storyLevel)
        {
            SaveUtilities.LastStorySeen = storyLevel;
            PlayerPrefsSerializer.Save();
        }
    }

    public void EndEllypsis()
    {
        brenkAnimator?.LayDown(false);
        brenkAnimator?.PlayAnimation("arm_up");
    }

    public void PlayMusic(int music) => MenuSounds.Instance?.PlaySfx(StorySounds.VettoMusic, 0, music);

    public void InitMonths()
    {
        var loc = LocalizationService.Instance;
        for (var i = 0; i < months.Length; i++) months[i] = loc.GetTranslation(months[i], "");
    }

    public void InitCalendar()
    {
        var story = chatManager?.currentStory;
        if (story == null) return;
        foreach (var label in calendarText)
            if (label != null) label.Value = months[Math.Clamp(story.startingMonth, 0, months.Length - 1)];
    }

    public void CalendarTrigger()
    {
        var story = chatManager?.currentStory;
        if (story != null) StartCoroutine(CalendarAnimation(story.startingMonth, story.numberOfMonths));
    }

    public IEnumerator CalendarAnimation(int startingMonth, int numberOfMonths)
    {
        var a = calendarText[0];
        var b = calendarText[1];
        if (a == null || b == null) yield break;
        var m = totalMonthTime / (numberOfMonths + 1);
        a.Value = months[((startingMonth % 12) + 12) % 12];
        var c = a.Color;
        a.Color = c with { A = 1 };
        b.Color = c with { A = 0 };
        // The two labels lie on one spot: the old month fades out before the new one fades in, so no frame shows
        // two names over each other. Both halves fit in a second, and in the month's share when that is shorter.
        var half = Math.Min(1f, m) / 2;
        for (var i = 0; i <= numberOfMonths; i++)
        {
            var next = i % 2 == 0 ? a : b;
            var previous = i % 2 == 0 ? b : a;
            next.Value = months[((startingMonth + i) % 12 + 12) % 12];
            var j = 0f;
            while (j < m)
            {
                if (i > 0 && half > 0)
                {
                    previous.Color = c with { A = j < half ? 1 - j / half : 0 };
                    next.Color = c with { A = j < half ? 0 : Math.Min(1, (j - half) / half) };
                }
                yield return null;
                j += Time.UnscaledDeltaTime;
            }
            next.Color = c with { A = 1 };
            if (i > 0) previous.Color = c with { A = 0 };
            yield return null;
        }
    }

    /// <summary>Replays the story that leads to the centred level.</summary>
    public void ReplayStory()
    {
        // The first card has no story before it: nothing to replay (the button is dimmed there).
        if (!HasStoryBefore(selectedLevel)) return;
        if (SaveUtilities.LastCompletedLevel < selectedLevel)
        {
            ShowLockPopUp();
            return;
        }
        ReplayStory(selectedLevel - 1);
    }

    /// <summary>Whether the card at <paramref name="card"/> (0-based) has a story leading to it, the one its replay plays.</summary>
    public bool HasStoryBefore(int card) => card >= 1 && card - 1 < storyList.Length;

    public void ReplayStory(int id)
    {
        // No such story: the hub stays as it is rather than play an empty phone and then scroll to a level 0.
        if (id < 0 || id >= storyList.Length || chatManager == null)
        {
            Core.Logger.LogWarning("No story " + (id + 1) + " to replay");
            return;
        }
        storyMode = true;
        HideLevelInfo(1);
        HideStars(1);
        HideButtons(1);
        HideLevelDesc();
        chatManager.Flush();
        chatManager.currentStory = storyList[id];
        InitCalendar();
        storyLevel = id + 1;
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            sounds.MainMusicStop(3);
            sounds.sfx.StopAllLoops(2);
            sounds.PlaySfx(StorySounds.VettoMusic, 0, storyList[id].musicNumber);
        }
        PlayRoomState("Story");
        levelInfo?.SetActive(false);
        Lsh.Remove(HandOverKeys.Brenk);
        Lsh.Remove(HandOverKeys.Story);
        brenkAnimator?.LevelExit(false);
    }

    // ------------------------------------------------------------------ rewards and progress

    public IEnumerator ProcessPopups()
    {
        if (!Lsh.KeyExists(LevelUnlockManager.PopupKey)) yield break;
        var list = Lsh.GetData(LevelUnlockManager.PopupKey, "") ?? "";
        Lsh.Remove(LevelUnlockManager.PopupKey);
        foreach (var uid in list.Split(','))
        {
            if (itemPopUp == null) continue;
            var item = FindOutfit(uid.Trim());
            // A uid the outfit catalogue does not know is skipped; without a painted catalogue the uid's form decides.
            if (item == null && (OutfitCatalogueLoaded || !RewardPopup.IsOutfit(uid))) continue;
            itemPopUp.Init(uid, true);
            if (itemPopUp.picture != null && item?.ShopSprite is { } sprite) itemPopUp.picture.Sprite = sprite;
            // The catalogue names its own items ("Headphones no. 3"); the uid's form names it only without one.
            if (item != null && item.itemName.Length > 0 && itemPopUp.itemText != null)
                itemPopUp.itemText.Value = Platform.Localization.LocalizationService.Instance.GetTranslation(item.itemName, itemPopUp.itemText.Value);
            itemPopUp.Show();
            PopupShown = true;
            MenuSounds.Instance?.PlaySfx("Reward_Item", 0, 0);
            while (PopupShown) yield return null;
            yield return new WaitForSeconds(0.1f);
        }
    }

    private static bool OutfitCatalogueLoaded =>
        Content.Characters.Customization.CustomizationGlobal.Hero.categories.Count > 0;

    private static Content.Characters.Customization.CustomizationItem? FindOutfit(string uid) =>
        Content.Characters.Customization.CustomizationGlobal.Hero.GetItem(uid) ?? Content.Characters.Customization.CustomizationGlobal.Ilme.GetItem(uid);

    /// <summary>Gives back outfit unlocks that an earlier version of the game may have missed, once per run.</summary>
    public static void CheckMissings()
    {
        if (missingChecked) return;
        var table = SaveUtilities.levelUnlock;
        var last = SaveUtilities.LastCompletedLevel;
        for (var i = 1; i <= last && table != null && i <= table.levels.Length; i++)
        {
            var row = table.levels[i - 1];
            var record = SaveUtilities.GetSaveData("brenkL" + i.ToString(CultureInfo.InvariantCulture), false, 0);
            var keys = new List<string>();
            if (SaveUtilities.LevelCompleted(i, true)) keys.AddRange(row.NormalUnlocks());
            if (SaveUtilities.LevelCompleted(i, false)) keys.AddRange(row.HardUnlocks());
            if (record.AllStarsNormal) keys.AddRange(row.NormalOrbsUnlocks());
            if (record.AllStarsHard) keys.AddRange(row.HardOrbsUnlocks());
            foreach (var key in keys)
                if (PlayerPrefsSerializer.GetInt(key, 0) == 0) PlayerPrefsSerializer.SetInt(key, 1);
        }
        missingChecked = true;
        PlayerPrefsSerializer.Save();
    }

    public static void CheckProgressAchievements()
    {
        var l = SaveUtilities.LastCompletedLevel;
        string[] ids = ["first_level_completed", "story_lv4_completed", "story_lv7_completed", "story_lv11_completed", "story_lv13_completed"];
        var count = l >= 13 ? 5 : l >= 11 ? 4 : l >= 7 ? 3 : l >= 4 ? 2 : l >= 1 ? 1 : 0;
        for (var i = 0; i < count; i++) SaveUtilities.CompleteAchievement(ids[i], true);
    }

    public void CheckAllOrbsAchievements()
    {
        var total = 0;
        for (var i = 1; i <= 13; i++) total += SaveUtilities.GetSaveData("brenkL" + i.ToString(CultureInfo.InvariantCulture), false, 0).StarsCount;
        total += SaveUtilities.GetSaveData(LevelPanel.AltLevelUid, false, 0).StarsCount;
        if (totalOrbsText != null) totalOrbsText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", total, LevelCount * 6);
        if (SaveUtilities.LastCompletedLevel > 12 && SaveUtilities.AllOrbs()) SaveUtilities.CompleteAchievement("all_blueorbs_collected", true);
        if (SaveUtilities.AllOrbsLevelString(LevelPanel.AltLevelUid)) SaveUtilities.CompleteAchievement("all_blueorbs_story_lv0", true);
    }

    /// <summary>Which character the outfit entry dresses: the second one for the alternative level.</summary>
    public bool PreviewSecondCharacter { get; private set; }
    public Platform.Rendering.Color shopIlmeColor = new(0.6f, 0.85f, 1f);

    public void UpdateCustoPreview()
    {
        PreviewSecondCharacter = (selectedLevel > 12 || Lsh.GetData("ForceIlme", false)) && !Lsh.GetData("ForceVetto", false);
        Lsh.Remove("ForceIlme");
        Lsh.Remove("ForceVetto");
        // The entry's label takes the second character's tint while she is the one dressed.
        if (shopButton?.GetComponentInChildren<Platform.Ui.Text>() is { } label)
            label.Color = PreviewSecondCharacter ? shopIlmeColor : Platform.Rendering.Color.White;
    }

    /// <summary>The outfit entry: the hub's outfit menu for the character on show (the character screen when there is none).</summary>
    public void OpenOutfits()
    {
        if (storyMode) return;
        if (customizationMenu != null)
        {
            customizationMenu.ilme = PreviewSecondCharacter;
            customizationMenu.Show();
            return;
        }
        Content.Characters.CharacterSelection.Open(SceneNames.VettoAdventure);
    }

    /// <summary>An item whose "try it now" was tapped while a chat was due: the menu opens on it once the chat is over.</summary>
    public string? pendingTry;

    /// <summary>
    /// "Try it now" of a reward: the outfit menu of the rider the item belongs to (the companion's "ilme_" items),
    /// open on the item's category with the item picked and worn by the preview. While a story is due or playing
    /// the menu waits for the end of the chat.
    /// </summary>
    public void OpenOutfitsFor(string uid)
    {
        uid = uid.Trim();
        if (storyMode)
        {
            pendingTry = uid;
            return;
        }
        var companion = uid.StartsWith("ilme_", StringComparison.Ordinal);
        if (customizationMenu != null)
        {
            customizationMenu.ilme = companion;
            customizationMenu.ShowItem(uid);
            return;
        }
        Lsh.Add(companion ? "ForceIlme" : "ForceVetto", true);
        Content.Characters.CharacterSelection.Open(SceneNames.VettoAdventure);
    }

    /// <summary>The community button: the loading screen names it while the hub fades out.</summary>
    public void DiscoverCommunity()
    {
        if (storyMode) return;
        ScreenFade.Instance?.SetText(LocalizationService.Instance.GetTranslation("MAIN_SOCIAL_TITLE", "Community"), "", "", "");
        SceneFades.FadeTo(SceneNames.CreatorMenus, 0.5f);
    }

    public void CheatTap()
    {
        var now = (float)Time.UnscaledTime;
        if (now - lastCheatTap < 0.5f)
        {
            unlockAll = !unlockAll;
            if (unlockAll) ValidSound();
            else CancelSound();
            foreach (var o in objectsToEnable) o.SetActive(unlockAll);
            levelPanelScript?.SwitchInfo();
        }
        lastCheatTap = now;
    }
}
