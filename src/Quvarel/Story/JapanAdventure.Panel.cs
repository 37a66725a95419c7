/*
 * Fills the panel for the level at the pointer and keeps its sound and backdrop in step.
 * UpdateLevelInfo sets the lock texts and price at once, swaps the music preview, starts hiding
 * the stats and starts the backdrop's cross-fade. When the hide time is over, Update calls
 * UpdateTextLevel, which writes the new results and fades the group back in. BackgroundStep
 * advances the cross-fade and VisualizeMusic paints both layers each frame, so the transition and
 * the beat share the same colours. Levels are counted from 0 here.
 */
using System.Collections;
using System.Globalization;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;

namespace Quvarel.Story;

// The level panel: lock panel and chapter price, results after a short hide, music previews cross-faded between two
// sources, and a backdrop that cross-fades per level and pulses with the bass.
public sealed partial class JapanAdventure
{
    /// <summary>Played when the stats panel hides ("hide") or shows ("show"); tests read it.</summary>
    public readonly List<string> statsTriggers = new();
    public bool statsShowNext;

    public const string NotPlayedTerm = "JAPAN_NOT_PLAYED", NotPlayedText = "Not played yet";

    /// <summary>
    /// Takes an index from 0 to 11 and answers for the difficulty now chosen.
    /// </summary>
    public bool IsLevelLocked(int level) => !(hardEnabled ? isUnlockedHard : isUnlocked)[level];

    public void UpdateLevelInfo(int level)
    {
        var locked = IsLevelLocked(level);
        backgroundLock?.SetActive(locked);
        // Four levels to a tier: index 6, the seventh level, gives tier 2 with begin 5 and end 8.
        var tier = level / 4 + 1;
        var begin = (tier - 1) * 4 + 1;
        var end = begin + 3;
        var loc = LocalizationService.Instance;
        var canBuy = locked && tier >= 2;
        buyButton?.SetActive(canBuy);
        if (canBuy)
        {
            if (textLockButton != null)
            {
                textLockButton.cost = ChapterPrice(tier);
                textLockButton.RefreshDisplay();
            }
            if (buttonLockLevels != null)
                buttonLockLevels.Value = loc.GetTranslation("UNLOCK_NOW", "Unlock Levels {begin} - {end}")
                    .Replace("{begin}", begin.ToString(CultureInfo.InvariantCulture)).Replace("{end}", end.ToString(CultureInfo.InvariantCulture));
        }
        // The first argument asks for normal mode, hence the negation.
        var required = GetRequiredOrbs(!hardEnabled, level);
        if (textBackgroundLock != null)
        {
            // The shortfall stops at 0: with 3 orbs of 8 it reads 5/8, and with 10 of 8 it reads
            // 0/8.
            var text = loc.GetTranslation("JAPAN_UNLOCK_CHAPTER", "Levels {begin} - {end}\nYou still have {remain}/{required} orbs to collect in the levels.\nOR")
                .Replace("{remain}", Math.Max(0, required - unlockedOrbs).ToString(CultureInfo.InvariantCulture))
                .Replace("{current}", unlockedOrbs.ToString(CultureInfo.InvariantCulture))
                .Replace("{required}", required.ToString(CultureInfo.InvariantCulture))
                .Replace("{begin}", begin.ToString(CultureInfo.InvariantCulture)).Replace("{end}", end.ToString(CultureInfo.InvariantCulture));
            // No chapter is sold for hard tier 1: the orbs are the only way, so the "OR" line goes.
            if (!canBuy) text = text.Replace("\nOR", "", StringComparison.Ordinal) + (tier == 1 ? "\n" + loc.GetTranslation("JAPAN_LOCK_T1_HARD", "") : "");
            textBackgroundLock.Value = text;
        }
        // A refresh of the same level, as after a difficulty flip, leaves its preview playing. Two
        // sources are needed to cross-fade.
        if (level != currentLevelMusic && audioSources.Length >= 2)
        {
            // This older fade-out works on the source about to be reused; left running, it would
            // mute and stop the new preview.
            if (_lastRoutineOut != null) StopCoroutine(_lastRoutineOut);
            // Starts from the present volume, so a preview that was still fading in does not jump.
            _lastRoutineOut = StartCoroutine(FadeSource(audioSources[currentSource], audioSources[currentSource].Volume, 0, fadeOutMusic, stop: true));
            currentSource = 1 - currentSource;
            var source = audioSources[currentSource];
            source.Clip = level < musicPreview.Length ? musicPreview[level] : null;
            // The previous fade-in belongs to the source now fading out; both would otherwise
            // write its volume.
            if (_lastRoutineIn != null) StopCoroutine(_lastRoutineIn);
            source.Volume = 0;
            source.Time = 0;
            if (source.Clip != null && !source.IsPlaying) source.Play();
            _lastRoutineIn = StartCoroutine(FadeSource(source, 0, musicVolume, fadeInMusic, stop: false));
            currentLevelMusic = level;
        }
        statsTriggers.Add(isShowingStats ? "hide" : "show");
        if (statsGroup != null) StartCoroutine(Core.Utilities.Extensions.Fade(statsGroup, secondsHideStats, false, true, false));
        statsShowNext = false;
        // Each call moves this deadline on, so levels passed in quick succession fill the texts
        // only once, for the last of them.
        TimeHideStats = (float)Time.GameTime + secondsHideStats;
        isHidingStats = true;
        UpdateBackground(level);
    }

    /// <summary>
    /// Linear fade in unscaled time, one step per frame. A duration of 0 skips the loop, and with
    /// it the division, and sets the end volume at once.
    /// </summary>
    private static IEnumerator FadeSource(AudioSource source, float from, float to, float seconds, bool stop)
    {
        var t = 0f;
        while (t < seconds)
        {
            source.Volume = from + (to - from) * (t / seconds);
            yield return null;
            t += Time.UnscaledDeltaTime;
        }
        source.Volume = to;
        if (stop) source.Stop();
    }

    /// <summary>
    /// Writes the results of one level while the group is hidden, then fades it in. A score above 0
    /// is what counts as played.
    /// </summary>
    public void UpdateTextLevel(int level)
    {
        var loc = LocalizationService.Instance;
        if (title != null) title.Value = loc.GetTranslation("JAPAN_TITLE_MAP_" + (level + 1).ToString("00", CultureInfo.InvariantCulture));
        var hard = hardEnabled;
        score = hard ? allHScores[level] : allNScores[level];
        // The order perfect, great, good, miss, combo must match the slots of tapScore.
        int[] taps = hard
            ? [allHTapPerfect[level], allHTapGreat[level], allHTapGood[level], allHTapMiss[level], allHTapCombo[level]]
            : [allNTapPerfect[level], allNTapGreat[level], allNTapGood[level], allNTapMiss[level], allNTapCombo[level]];
        for (var i = 0; i < tapScore.Length && i < taps.Length; i++)
            if (tapScore[i] != null) tapScore[i]!.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(taps[i]);
        if (dustScore != null) dustScore.Value = (hard ? allHDustPercent[level] : allNDustPercent[level]).ToString(CultureInfo.InvariantCulture) + "%";
        isShowingStats = score > 0;
        // A level never played has no rank yet: the saved placeholder is said in words.
        if (RankScore != null) RankScore.Value = isShowingStats ? (hard ? allHRank[level] : allNRank[level]) : loc.GetTranslation(NotPlayedTerm, NotPlayedText);
        if (bestScore != null) bestScore.Value = Quvarel.Core.Utilities.Extensions.ToAmountText(score);
        statsShowNext = isShowingStats;
        if (statsGroup != null) StartCoroutine(Core.Utilities.Extensions.Fade(statsGroup, 0.25f, true, true, false));
    }

    public void UpdateBackground(int level)
    {
        var back = imagesBackground[0];
        var front = imagesBackground[1];
        if (back == null || front == null) return;
        // The lower layer takes over what the upper one showed, at full opacity, so the upper one
        // can start again from transparent.
        back.Color = front.Color with { A = 1 };
        _backdropFrom = _backdropTo;
        _backdropTo = texturesBackground[Math.Clamp(level, 0, texturesBackground.Length - 1)];
        // Painted backdrops: the incoming picture goes on top, the one it covers stays below.
        if (spritesBackground.Length > 0)
        {
            // Without a picture on the upper layer the lower one keeps its own.
            back.Sprite = front.Sprite ?? back.Sprite;
            front.Sprite = spritesBackground[Math.Clamp(level, 0, spritesBackground.Length - 1)];
        }
        isSwitchingBackground = true;
        timeSwitchBackground = (float)Time.UnscaledTime + secondsTransitionLevel;
    }

    /// <summary>
    /// Base colours of the lower and upper layer before the pulse; between transitions both are the
    /// same.
    /// </summary>
    private Color _backdropFrom = new(0.1f, 0.1f, 0.2f), _backdropTo = new(0.1f, 0.1f, 0.2f);
    private float _backdropAlpha;

    private void BackgroundStep()
    {
        if (!isSwitchingBackground) return;
        var t = 1 - (timeSwitchBackground - (float)Time.UnscaledTime) / secondsTransitionLevel;
        // Runs from 0 to 0.5; VisualizeMusic doubles it to get the upper layer's opacity.
        if (t < 1) _backdropAlpha = t * 0.5f;
        else
        {
            isSwitchingBackground = false;
            // The lower layer takes the arrived colour and picture, so the upper one can drop to
            // opacity 0 without a visible change.
            _backdropFrom = _backdropTo;
            _backdropAlpha = 0;
            if (spritesBackground.Length > 0 && imagesBackground[0] is { } back && imagesBackground[1]?.Sprite is { } shown) back.Sprite = shown;
        }
    }

    /// <summary>The backdrop's beat pulse: the twenty lowest bins of the mixed output lift its brightness.</summary>
    public void VisualizeMusic()
    {
        // Between reads the last spectrum is reused. The lower bound of 1 avoids a modulo by zero.
        if (Time.FrameCount % Math.Max(1, sampleInterval) == 0) _reader?.Read(spectrum, 0);
        var sum = 0f;
        // Scaled to 60 frames a second: with lerpFactor 1 the step is 1 at 60 frames and 0.5 at
        // 120.
        var step = Math.Clamp(lerpFactor * Time.DeltaTime * 60f, 0, 1);
        for (var k = 0; k < 20; k++)
        {
            sum += spectrum[k];
            // The target grows with the running sum and stays between 0.5 and maxColor. At step 1
            // the value ends on the full sum: 0.3 with factor 1 gives 0.8.
            lastBeat += (Math.Clamp(sum * factor + 0.5f, 0.5f, maxColor) - lastBeat) * step;
        }
        var back = imagesBackground[0];
        var front = imagesBackground[1];
        if (back != null) back.Color = Tint(_backdropFrom, lastBeat, 1);
        if (front != null) front.Color = Tint(_backdropTo, lastBeat, isSwitchingBackground ? _backdropAlpha * 2 : 0);
    }

    // The backdrop's picture colour times the pulse's grey level (0.5 resting, brighter on the beat).
    private static Color Tint(Color c, float grey, float alpha) => new(Math.Min(1, c.R * grey * 2), Math.Min(1, c.G * grey * 2), Math.Min(1, c.B * grey * 2), alpha);
}
