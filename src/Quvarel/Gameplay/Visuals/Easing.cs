namespace Quvarel.Gameplay.Visuals;

/// <summary>The easing curves of the level's transitions and of the score screen's counters.</summary>
public static class Easing
{
    /// <summary>x³(x(6x − 15) + 10), flat at both ends; x is clamped to 0..1.</summary>
    public static float Smootherstep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * x * (x * (x * 6f - 15f) + 10f);
    }
}
