using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A stardust pickup: caught when the player is within its size of it at its time.</summary>
public sealed class DustScript : Behaviour
{
    /// <summary>Stardust travels at half the road speed.</summary>
    public static float speedFactor = 0.5f;
    public const float CheckLead = 0.1f;

    public float dustTime;
    public float trackPosition;
    public float dustSize = 1f;
    public float adjustedSpeed;
    /// <summary>Whether its sparkle plays (no particle systems on the road yet).</summary>
    public bool particlesPlaying;

    public void Init()
    {
        RunFrameTask(CheckCollision());
        RunFrameTask(MoveCoroutine());
        particlesPlaying = true;
    }

    public IEnumerator CheckCollision()
    {
        var wait = dustTime - GameUtilities.GetCurrentAudioTime() - CheckLead;
        if (wait > 0) yield return new WaitForSeconds(wait);
        else yield return null;
        while (!(GameUtilities.GetCurrentAudioTime() > dustTime)) yield return null;

        if (dustSize > MathF.Abs(trackPosition - GameUtilities.GetPlayerTrackPosition()))
        {
            GameUtilities.DustCollisionHandler(this, true);
            particlesPlaying = false;
            RoadPool.Release(GameObject);
        }
        else GameUtilities.DustCollisionHandler(this, false);
    }

    public IEnumerator MoveCoroutine()
    {
        yield return null;
        while (true)
        {
            Transform.LocalPosition += new Vector3(0, 0, adjustedSpeed * speedFactor * Time.DeltaTime);
            yield return null;
        }
    }

    protected override void OnDisable()
    {
        particlesPlaying = false;
        StopAllCoroutines();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }
}
