/*
 * Gives level code one set of character calls that do nothing until a subclass overrides them, so
 * a simple character implements only the moves it has. Jump is the exception, playing a clip and
 * informing the engine.
 */
using Quvarel.Gameplay.Core;

namespace Quvarel.Gameplay.Animators;

/// <summary>Base of the in-level character animators; everything is empty here except the jump.</summary>
public class CharacterAnimator : BaseAnimator
{
    public virtual void Fall(bool left) { }
    public virtual void Hit(bool front) { }

    public virtual void Jump()
    {
        PlayBank("jump", true, true);
        // Opens the airborne window at once, without waiting for a skeleton event; without an
        // engine only the clip plays.
        GameUtilities.engine?.JumpHit(true);
    }

    public virtual void Reset() { }
    public virtual void ShowStar(WarningSide side) { }
    public virtual void StartGameplay() { }
    public virtual void UpdateSpeed(float speed) { }
    public virtual void WarnSide(WarningSide side) { }
    public virtual void LookEachOther() { }
    public virtual void StartAnimation() { }
    public virtual void RewardAnimation() { }
    public virtual void Scared() { }
    public virtual void EndLevel() { }
    public virtual void GameOver() { }
    public virtual void Faster() { }
    public virtual void IlmeIdleAnimation() { }
}
