using System.Collections;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>Base of every road object: where and when it sits, and the collision check at its time.</summary>
public class SpawnObject : Behaviour
{
    public float objectTime;
    public float trackPosition;
    public float objectSize;
    public bool front;
    public bool jumpable;
    public bool crouchable;
    public float speed;
    public float speedFactor = 1f;
    public float seqOffset;
    public bool afterHit;
    public bool stopAfterhit;
    public bool movingUp;
    public bool moving;
    public bool sideElement;
    public bool obstacle;

    public virtual void FallbackCollision() { }
    public virtual void FallbackJump() { }
    public virtual void Missed() { }

    /// <summary>Waits for the object's time, then reports a jump, a hit or a miss.</summary>
    public virtual IEnumerator CheckCollision(bool fadeAfterCollision)
    {
        while (GameUtilities.GetCurrentAudioTime() < objectTime - 0.2f) yield return null;
        while (GameUtilities.GetCurrentAudioTime() <= objectTime) yield return null;
        if (!obstacle) yield break;
        float player = GameUtilities.GetPlayerTrackPosition();
        bool inTheWay = Math.Abs(trackPosition - player) < objectSize;
        if (inTheWay && jumpable && GameUtilities.engine is { jumpHit: true }) FallbackJump();
        else if (inTheWay) FallbackCollision();
        else Missed();
    }

    public virtual void Reset()
    {
        afterHit = false;
        Transform.LocalScale = new System.Numerics.Vector3(1.294f);
    }

    public virtual void InitGraphic() { }
    public virtual void InitMetadata() { }
}
