namespace Quvarel.Level;

/// <summary>Counts of a level between its first BEGIN and its first END, and the time between them.</summary>
public struct SequenceInfo
{
    public int obstacleFront;
    public int obstacleBack;
    public int obstacleSide;
    public int obstacleFrontHard;
    public int obstacleBackHard;
    public int obstacleSideHard;
    public int totalStar;
    public int totalStarHold;
    public int totalStarMash;
    public int totalDust;
    public int powerUp;
    public int powerUpHard;
    /// <summary>Seconds from BEGIN to END (huge when the level has no END).</summary>
    public float duration;
}
