using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Stars;

public class StarScript : Behaviour
{
    public bool isHoldStar;
    /// <summary>Milliseconds of music time.</summary>
    public float starTime;
}
