using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>Plays named animation states with their sound events.</summary>
public class BaseAnimator : Behaviour
{
    public string idle = "";

    public virtual void SetAnimation(int track, string name, bool loop) { }
    public virtual void QueueAnimation(int track, string name, bool loop, float delay) { }
    public virtual void ResetSetup() { }
}
