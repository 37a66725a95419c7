using System.Collections;
using System.Globalization;
using Quvarel.Core.Menu;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Story.Music;

namespace Quvarel.Story;

/// <summary>
/// A told scene of slides: each text fades in over the scene's art and out again, with its own music. The art's
/// animation is driven from <see cref="Progress"/> (0 at the start, 1 at the end).
/// </summary>
public abstract class StorySlides : Behaviour
{
    public Text? caption;
    public CanvasGroup? captionGroup;
    public string[] slides = [];
    public float slideSeconds = 5f;
    public string musicBank = "";
    public Action<float>? animate;
    public int slideIndex = -1;

    public float Progress { get; private set; }

    protected IEnumerator PlaySlides()
    {
        var sounds = MenuSounds.Instance;
        if (sounds != null && musicBank.Length > 0)
        {
            StorySounds.LoadInto(sounds.sfx);
            sounds.PlaySfx(musicBank, 1, 0);
        }
        var total = slides.Length * slideSeconds;
        var t = 0f;
        for (slideIndex = 0; slideIndex < slides.Length; slideIndex++)
        {
            if (caption != null) caption.Value = LocalizationService.Instance.GetTranslation(slides[slideIndex], "");
            var s = 0f;
            while (s < slideSeconds)
            {
                if (captionGroup != null) captionGroup.Alpha = Math.Clamp(Math.Min(s / 0.8f, (slideSeconds - s) / 0.8f), 0, 1);
                Progress = Math.Clamp(t / total, 0, 1);
                animate?.Invoke(Progress);
                yield return null;
                s += Time.DeltaTime;
                t += Time.DeltaTime;
            }
            // The last frame of a slide lands just short of its end: the caption leaves the screen entirely.
            if (captionGroup != null) captionGroup.Alpha = 0;
        }
        Progress = 1;
        animate?.Invoke(1);
        Finished();
    }

    protected abstract void Finished();
}

/// <summary>The second adventure's opening: the land of Tolvi loses its lanterns; it ends by starting level 1.</summary>
public sealed class JapanCutscene : StorySlides
{
    public CanvasGroup? skipCanvasGroup;
    public float skipAfter = 2f;
    private bool _launched;

    protected override void Start()
    {
        ScreenFade.Instance?.FadeOut(0.5f);
        var sounds = MenuSounds.Instance;
        if (sounds != null)
        {
            sounds.MainMusicStop(2);
            sounds.sfx.StopAll(2);
        }
        if (skipCanvasGroup != null)
        {
            skipCanvasGroup.Alpha = 0;
            skipCanvasGroup.BlocksRaycasts = false;
        }
        StartCoroutine(CoroutineUtils.DelaySeconds(DisplaySkip, skipAfter, true));
        StartCoroutine(PlaySlides());
    }

    public void DisplaySkip()
    {
        if (skipCanvasGroup != null) StartCoroutine(Extensions.Fade(skipCanvasGroup, 1f, true, true));
    }

    protected override void Finished() => LaunchLevel();

    /// <summary>Starts level 1 in normal mode; the opener has already handed the life's price over.</summary>
    public void LaunchLevel()
    {
        if (_launched) return;
        _launched = true;
        var lsh = LoadSceneHelper.Instance;
        lsh.Add(HandOverKeys.Difficulty, GameDifficulty.Normal);
        lsh.Add(HandOverKeys.Sequence, AppPaths.DataPath + "/JapanLevels/JapanLevel" + "1" + ".nseq");
        lsh.Add(HandOverKeys.TrackBundle, string.Format(CultureInfo.InvariantCulture, "japanlevel/{0}", 1));
        lsh.Add(HandOverKeys.Uid, "JapanL" + "1");
        var fade = ScreenFade.Instance;
        if (fade != null)
        {
            var loc = LocalizationService.Instance;
            fade.SetText(loc.GetTranslation("JAPAN_TITLE_MAP_01"), "", loc.GetTranslation("GAMEPLAY_TIP_JP_01"), loc.GetTranslation("JAPAN_STORY_MAP_01"));
        }
        lsh.Add(HandOverKeys.JapStoryLevel, 1);
        lsh.Add(HandOverKeys.ForceCharacter, JapanAdventure.AdventureCharacter);
        SceneFades.FadeTo(SceneNames.Gameplay, 0.5f);
    }
}

/// <summary>The closing scene of a story: the second adventure's dawn, or the main story's crown.</summary>
public sealed class JapanFinale : StorySlides
{
    public float fadeTime = 1f;
    public string exitScene = SceneNames.JapanAdventure;
    private bool _left;

    protected override void Start()
    {
        ScreenFade.Instance?.FadeOut(fadeTime);
        MenuSounds.Instance?.MainMusicStop(2);
        StartCoroutine(PlaySlides());
    }

    protected override void Finished() { }

    /// <summary>The finale's button (and the back key): back to the adventure's hub.</summary>
    public void Leave()
    {
        if (_left) return;
        _left = true;
        MenuSounds.Instance?.sfx.StopAll(1);
        SceneFades.FadeTo(exitScene, 1f);
    }
}
