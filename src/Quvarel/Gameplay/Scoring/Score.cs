namespace Quvarel.Gameplay.Scoring;

/// <summary>The run's score: judging of taps and holds, combo, and the counts the score screen shows.</summary>
public partial class Score
{
    public bool millionBased;
    public Action? callbackScoreUpdate;
    public Action<int>? callbackComboChange;

    public int[] tapThresholds;
    public float[] holdThresholds;

    public Score(int[] tapThresholds, float[] holdThresholds)
    {
        this.tapThresholds = tapThresholds;
        this.holdThresholds = holdThresholds;
    }

    public virtual void CalculateMaxScore(int nbDust, int nbStars, int nbShootingStars, int nbMashStars, int nbOrbs, float trackLength, int nbDustBonus) { }
    public virtual void AddScoreBonus(int bonus) => callbackScoreUpdate?.Invoke();
    public virtual void Fall() { }
    public virtual void GameOverContinueScore() { }
    public virtual void ResetScore() { }
    public virtual void JumpObstacle(float size) { }
    public virtual void UpdateTime() { }
}
