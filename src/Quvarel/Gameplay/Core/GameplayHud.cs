using System.Globalization;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>Copies the level controller's head-up values into the interface texts each frame.</summary>
public sealed class GameplayHud : Behaviour
{
    public Text? score;
    public Text? combo;
    public Text? timer;
    public Text? lives;
    public Text? countdown;
    public Text? banner;
    public CanvasGroup? pauseShade;
    /// <summary>The score screen: while it is up the head-up texts are cleared so none shows through it.</summary>
    public GameObject? scorePanel;
    /// <summary>The whole head-up layer (bar, buttons): faded out under the score screen.</summary>
    public CanvasGroup? hudGroup;

    // Texts are rebuilt only when what they show changes, so a frame of play makes no garbage.
    private int _shownLives = int.MinValue, _shownMaxLives = int.MinValue, _shownCount = int.MinValue;

    protected override void LateUpdate()
    {
        var e = GameUtilities.engine;
        if (e == null) return;
        var underScore = scorePanel != null && scorePanel.ActiveInHierarchy;
        if (hudGroup != null) hudGroup.Alpha = underScore ? 0f : 1f;
        if (underScore)
        {
            foreach (var t in new[] { score, combo, timer, lives, countdown, banner })
                if (t != null) t.Value = "";
            return;
        }
        if (score != null) score.Value = e.scoreText;
        if (combo != null) combo.Value = e.comboText;
        if (timer != null) timer.Value = e.gameTimerText;
        int left = Math.Max(0, (int)Math.Ceiling(e.Life)), max = (int)e.DifficultyLife;
        if (lives != null && (left != _shownLives || max != _shownMaxLives))
        {
            (_shownLives, _shownMaxLives) = (left, max);
            lives.Value = Format(Terms.Get("GAMEPLAY_LIVES", "Lives {0} / {1}"), left, max);
        }
        int count = e.isInCountdown && e.countdownNumber > 0 ? e.countdownNumber : 0;
        if (countdown != null && count != _shownCount)
        {
            _shownCount = count;
            countdown.Value = count > 0 ? count.ToString(CultureInfo.CurrentCulture) : "";
        }
        if (banner != null)
            banner.Value = e.isInRitual ? Terms.Get("GAMEPLAY_LEVEL_COMPLETE", "Level complete") : e.inGameOver ? Terms.Get("GAMEPLAY_GAME_OVER", "Game over") : "";
        if (pauseShade != null) pauseShade.Alpha = e.pauseShade * 0.6f;
    }

    private static string Format(string text, params object[] args)
    {
        try { return string.Format(CultureInfo.CurrentCulture, LocalizationService.NormalizePlaceholders(text), args); }
        catch (FormatException) { return text; }
    }
}
