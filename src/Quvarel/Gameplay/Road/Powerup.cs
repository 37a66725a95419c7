using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>The orb on the road: collecting it counts a collectible star or gives a life.</summary>
public sealed class Powerup : SpawnObject
{
    public Animator? animator;
    public PowerupType type;
    public PowerUpColorChange? colorChange;
    public Transform? particleContainer;
    public Transform? particleTransform;
    /// <summary>0 to 2 for the collectible stars, 11 for the life orb.</summary>
    public int powerupId;

    protected override void OnEnable()
    {
        baseAlpha = 1;
        alphaFactor = 1;
        obstacle = true;
        fadedIn = true;
        if (spriteRenderer != null) spriteRenderer.Color = spriteRenderer.Color.WithAlpha(1);
        RunFrameTask(CheckCollision(true));
        // The pool enables the orb before the new id is set, so this colours it with the id of its last use.
        var engine = GameUtilities.engine;
        if (colorChange != null && engine != null) colorChange.Init(engine.Difficulty == GameDifficulty.Hard, powerupId);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        if (animator != null)
        {
            animator.Play("Empty");
            animator.Enabled = false;
        }
        if (particleContainer != null) particleContainer.LocalPosition = new Vector3(0, 1.35f, 0);
        if (particleTransform != null) particleTransform.LocalScale = new Vector3(1.5f);
        Reset();
    }

    public override void FallbackCollision()
    {
        if (animator != null)
        {
            animator.Enabled = true;
            animator.Speed = 1;
            animator.Play("PowerUp_Star_Get");
        }
        var fixedContainer = GameUtilities.fixedObstacleContainer;
        if (fixedContainer != null) Transform.SetParent(fixedContainer, true);
        stopMovement = true;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Z = -0.25f };
        fadeWait = 1;
        fadeTime = 0.1f;
        GameUtilities.PowerupCollisionHandler(this);
    }

    public override void FallbackJump()
    {
        var engine = GameUtilities.engine;
        engine?.PowerupJump();
        engine?.PowerUpMiss(powerupId);
    }

    public override void Missed() => GameUtilities.engine?.PowerUpMiss(powerupId);
}
