namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>How a timeline moves from one key to the next.</summary>
public enum CurveType : byte
{
    Linear = 0,
    Stepped = 1,
    /// <summary>Slow out of the key and slow into the next (smoothstep).</summary>
    Ease = 2,
}
