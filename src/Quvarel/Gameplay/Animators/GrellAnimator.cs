namespace Quvarel.Gameplay.Animators;

/// <summary>The pursuer of second-adventure levels.</summary>
public class GrellAnimator : BaseAnimator
{
    public virtual void Catch() { }
    public virtual void Reset() { }
    public virtual void UpdateGoal(float life, float maxLife) { }
}
