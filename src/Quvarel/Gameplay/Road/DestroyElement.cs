using System.Collections;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Road;

/// <summary>Removes its object after a lifespan or once it lies far enough behind the player, fading it first.</summary>
public sealed class DestroyElement : Behaviour
{
    public const float FadeSeconds = 2f;
    public const float CheckInterval = 0.2f;

    public ElementDestroyMode mode = ElementDestroyMode.DestroyModeDistance;
    public float destroyDistance = 75f;
    public float lifespan = 10f;
    public bool isParticle;
    public bool fade = true;
    public bool particleDestroyed;
    public bool init;
    public bool initOnStart = true;
    public bool checkNegative;
    public bool noDestroy;

    /// <summary>Drawn colour that the fade works on; the road object's own renderer when it has one.</summary>
    public PrimitiveRenderer? sprite;

    protected override void OnEnable()
    {
        if (initOnStart && GameUtilities.playerObject != null) Init();
    }

    protected override void OnDisable()
    {
        init = false;
        StopAllCoroutines();
        checkNegative = false;
        particleDestroyed = false;
    }

    /// <summary>Starts the removal once per enable; later calls change nothing.</summary>
    public void Init()
    {
        if (init || !IsActiveAndEnabled) return;
        init = true;
        if (mode == ElementDestroyMode.DestroyModeDistance) RunFrameTask(CheckDestroy());
        else RunFrameTask(ElementDestroy(lifespan));
    }

    public IEnumerator CheckDestroy()
    {
        while (true)
        {
            var z = Transform.Position.Z;
            var playerZ = GameUtilities.GetCurrentPosition();
            var d = z - playerZ;
            if (d > destroyDistance)
            {
                if (!isParticle) RunFrameTask(ElementDestroy(0f));
                else if (!particleDestroyed)
                {
                    particleDestroyed = true;
                    RunFrameTask(ElementDestroy(0.5f));
                }
                yield break;
            }
            if (checkNegative && z < playerZ)
            {
                // It came from behind and is now ahead of the player.
                RunFrameTask(ElementDestroy(0f));
                yield break;
            }
            yield return new WaitForSeconds(CheckInterval);
        }
    }

    public IEnumerator ElementDestroy(float time)
    {
        if (time > 0) yield return new WaitForSeconds(time);
        if (fade && GameObject.ActiveInHierarchy) yield return FadeOut();
        else Remove();
    }

    public IEnumerator FadeOut()
    {
        if (isParticle)
        {
            Remove();
            yield break;
        }
        var renderer = sprite ?? GetComponent<PrimitiveRenderer>();
        var remaining = FadeSeconds;
        while (true)
        {
            if (remaining < 0)
            {
                Remove();
                yield break;
            }
            if (renderer != null) renderer.Color = renderer.Color.WithAlpha(remaining * 0.5f);
            yield return null;
            remaining -= Time.DeltaTime;
        }
    }

    /// <summary>Gives the object back to the pool.</summary>
    public void Disable()
    {
        RoadPool.Release(GameObject);
        StopAllCoroutines();
    }

    private void Remove()
    {
        if (noDestroy) Disable();
        else GameObject.Destroy(GameObject);
    }
}
