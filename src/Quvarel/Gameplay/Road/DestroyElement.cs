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

    private readonly RoutinePool<CheckTask> _checks = new();
    private readonly RoutinePool<RemoveTask> _removals = new();

    /// <summary>Every <see cref="CheckInterval"/> looks whether it lies far enough behind the player (or came past from behind).</summary>
    public IEnumerator CheckDestroy()
    {
        var task = _checks.Take();
        task.Target = this;
        return task;
    }

    public IEnumerator ElementDestroy(float time)
    {
        var task = _removals.Take();
        task.Target = this;
        task.Delay = time;
        task.FadeOnly = false;
        return task;
    }

    public IEnumerator FadeOut()
    {
        var task = _removals.Take();
        task.Target = this;
        task.FadeOnly = true;
        return task;
    }

    private sealed class CheckTask : Routine
    {
        public DestroyElement Target = null!;

        protected override bool Run()
        {
            var o = Target;
            var z = o.Transform.Position.Z;
            var playerZ = GameUtilities.GetCurrentPosition();
            if (z - playerZ > o.destroyDistance)
            {
                if (!o.isParticle) o.RunFrameTask(o.ElementDestroy(0f));
                else if (!o.particleDestroyed)
                {
                    o.particleDestroyed = true;
                    o.RunFrameTask(o.ElementDestroy(0.5f));
                }
                return Done();
            }
            if (o.checkNegative && z < playerZ)
            {
                // It came from behind and is now ahead of the player.
                o.RunFrameTask(o.ElementDestroy(0f));
                return Done();
            }
            return Wait(CheckInterval, 0);
        }
    }

    /// <summary>After its delay, fades the object out (when it fades) and removes it.</summary>
    private sealed class RemoveTask : Routine
    {
        public DestroyElement Target = null!;
        public float Delay;
        public bool FadeOnly;
        private PrimitiveRenderer? _renderer;
        private float _remaining;

        protected override bool Run()
        {
            var o = Target;
            switch (Step)
            {
                case 0:
                    if (FadeOnly) goto case 2;
                    if (Delay > 0) return Wait(Delay, 1);
                    goto case 1;
                case 1:
                    if (o.fade && o.GameObject.ActiveInHierarchy) goto case 2;
                    o.Remove();
                    return Done();
                case 2:
                    if (o.isParticle)
                    {
                        o.Remove();
                        return Done();
                    }
                    _renderer = o.sprite ?? o.GetComponent<PrimitiveRenderer>();
                    _remaining = FadeSeconds;
                    break;
                case 3:
                    _remaining -= Time.DeltaTime;
                    break;
            }
            if (_remaining < 0)
            {
                _renderer = null;
                o.Remove();
                return Done();
            }
            if (_renderer != null) _renderer.Color = _renderer.Color.WithAlpha(_remaining * 0.5f);
            return Yield(3);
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
