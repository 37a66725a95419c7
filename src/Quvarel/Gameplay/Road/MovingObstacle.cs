using System.Collections;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>A side obstacle that crosses the road from one edge, reaching its hit lane halfway through its crossing.</summary>
public sealed class MovingObstacle : ObstacleScript
{
    /// <summary>Crossing time in seconds.</summary>
    public float travelTime = 0.25f;
    public float scale = 2f;

    private bool _faded;

    protected override void OnEnable()
    {
        crouchable = true;
        _faded = false;
        RunFrameTask(SideCollision());
        // Mirrored and enlarged: the element faces across the road.
        Transform.LocalScale *= new Vector3(-scale, scale, scale);
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        Reset();
    }

    public override void initId(int id)
    {
        sideElement = true;
        moving = true;
        base.initId(id);
        if (elem != null && IsActiveAndEnabled && !GameObject.IsDestroyed) RunFrameTask(MoveObstacle());
    }

    /// <summary>Start lane of the crossing, beyond the road's edge by the element's horizontal factor.</summary>
    public float StartLane => movingUp ? 1.25f - 3.75f * (elem?.horizontalFactor ?? 0) : 3.75f + 3.75f * (elem?.horizontalFactor ?? 0);
    public float HitLane => movingUp ? 1.25f : 3.75f;

    public IEnumerator MoveObstacle()
    {
        var start = StartLane;
        if (objectTime > 6000)
        {
            Logger.LogWarning("Moving obstacle error");
            yield break;
        }
        var startTime = objectTime - travelTime * 0.5f;
        var factor = (HitLane - start) / 0.5f;
        var endTime = startTime + travelTime;
        var a = movingUp ? 0.3f : -0.3f;
        Transform.Position = new Vector3(GameUtilities.GetTrackPosition(start, 1), GameUtilities.GetTrackHeightAtPosition(start / 5, true), Transform.Position.Z);

        while (true)
        {
            var clock = GameUtilities.GetCurrentAudioTime();
            if (Time.TimeScale > 0)
            {
                var lane = travelTime > 0 ? start + (clock - startTime) / travelTime * factor : HitLane;
                Transform.Position = new Vector3(
                    GameUtilities.GetTrackPosition(lane, 1),
                    GameUtilities.GetTrackHeightAtPosition(lane / 5 + a, true),
                    (objectTime - clock) * 20 * speedFactor + speed + (elem?.speedDelta ?? 0)) + seqOffset;
            }
            if (clock > endTime + travelTime && !_faded)
            {
                _faded = true;
                RunFrameTask(FadeOut(0.5f));
            }
            if (stopAfterhit && clock > objectTime)
            {
                var container = GameUtilities.movingObstacleContainer;
                if (container != null) Transform.SetParent(container, true);
                if (elem == null || !elem.dontFadeOnCollision)
                {
                    _faded = true;
                    RunFrameTask(FadeOut(2f));
                }
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The crossing's own hit test: only which half of the road the player is on counts, and crouching.</summary>
    public IEnumerator SideCollision()
    {
        var wait = objectTime - GameUtilities.GetCurrentAudioTime() - CheckLead;
        if (wait > 0) yield return new WaitForSeconds(wait);
        else yield return null;
        while (!(GameUtilities.GetCurrentAudioTime() > objectTime)) yield return null;
        afterHit = true;

        var p = GameUtilities.GetPlayerTrackPosition();
        var inTheWay = movingUp ? p < 3 : p > 2;
        var crouching = GameUtilities.engine != null && GameUtilities.engine.isCrouching;
        if (inTheWay && !(crouchable && crouching)) GameUtilities.ObstacleCollisionHandler(this);
        if (elem != null && elem.shakeOnHit) GameUtilities.engine?.ShakeCamera();
    }

    public IEnumerator FadeOut(float time)
    {
        var color = spriteRenderer?.Color ?? Platform.Rendering.Color.White;
        var shadow = shadowColor;
        var f = time;
        while (f >= 0)
        {
            var k = time > 0 ? f / time : 0;
            if (spriteRenderer != null) spriteRenderer.Color = color with { A = k };
            if (spriteLook != null) spriteLook.Color = color with { A = k };
            if (shadowSprite != null) shadowSprite.Color = shadowSprite.Color with { A = shadow.A * k };
            if (shadowLook != null) shadowLook.Color = shadow with { A = shadow.A * k };
            yield return null;
            f -= Time.DeltaTime;
        }
        RoadPool.Release(GameObject);
    }
}
