using Quvarel.Platform.Engine;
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

    // Texts are rebuilt only when what they show changes, so a frame of play makes no garbage.
    private int _shownLives = int.MinValue, _shownMaxLives = int.MinValue, _shownCount = int.MinValue;

    protected override void LateUpdate()
    {
        var e = GameUtilities.engine;
        if (e == null) return;
        if (score != null) score.Value = e.scoreText;
        if (combo != null) combo.Value = e.comboText;
        if (timer != null) timer.Value = e.gameTimerText;
        int left = Math.Max(0, (int)Math.Ceiling(e.Life)), max = (int)e.DifficultyLife;
        if (lives != null && (left != _shownLives || max != _shownMaxLives))
        {
            (_shownLives, _shownMaxLives) = (left, max);
            lives.Value = "Lives " + left + " / " + max;
        }
        int count = e.isInCountdown && e.countdownNumber > 0 ? e.countdownNumber : 0;
        if (countdown != null && count != _shownCount)
        {
            _shownCount = count;
            countdown.Value = count > 0 ? count.ToString() : "";
        }
        if (banner != null) banner.Value = e.isInRitual ? "Level complete" : e.inGameOver ? "Game over" : "";
        if (pauseShade != null) pauseShade.Alpha = e.pauseShade * 0.6f;
    }
}
