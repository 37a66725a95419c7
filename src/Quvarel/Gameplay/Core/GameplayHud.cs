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

    protected override void LateUpdate()
    {
        var e = GameUtilities.engine;
        if (e == null) return;
        if (score != null) score.Value = e.scoreText;
        if (combo != null) combo.Value = e.comboText;
        if (timer != null) timer.Value = e.gameTimerText;
        if (lives != null) lives.Value = "Lives " + Math.Max(0, (int)Math.Ceiling(e.Life)) + " / " + (int)e.DifficultyLife;
        if (countdown != null) countdown.Value = e.isInCountdown && e.countdownNumber > 0 ? e.countdownNumber.ToString() : "";
        if (banner != null) banner.Value = e.isInRitual ? "Level complete" : e.inGameOver ? "Game over" : "";
        if (pauseShade != null) pauseShade.Alpha = e.pauseShade * 0.6f;
    }
}
