using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>A bar on the star grid from a star to the next one: it fills over the time between them, then empties.</summary>
public sealed class StarLink : Behaviour
{
    public CanvasGroup? group;
    public Animator? anim;
    public RectTransform? rect;
    public Image? image;
    public Color baseColor = new(1f, 0.95f, 0.7f, 0.8f);
    public Color comboColor = new(1f, 0.55f, 0.25f, 0.9f);
    public Color multiColor = new(0.45f, 0.9f, 1f, 0.9f);
    public bool isMulti;
    /// <summary>Seconds the bar takes to fill: the time between the linked stars.</summary>
    public float goalTime;
    public float minTime = 0.4f;

    /// <summary>The stars container's rectangle, read once per process.</summary>
    public static Rect R;
    public static float YFactor;

    /// <summary>Reads the grid's size on first use and keeps it (a later resize moves no links).</summary>
    public static Rect GridRect()
    {
        if (R.Width == 0 && GameUtilities.starsContainer is RectTransform grid)
        {
            R = grid.Rect;
            YFactor = R.Height > 0 ? R.Width / 7f / (R.Height / 3f) * 0.5f : 0;
        }
        return R;
    }

    public void Init()
    {
        if (anim != null) anim.Enabled = true;
    }

    public void SetPosition(Vector2 star, Vector2 nextStar)
    {
        var r = rect ?? Transform as RectTransform;
        if (r == null) return;
        var v = StarGrid.PointFromCell(r, GridRect().Size, star, nextStar);
        r.SizeDelta = new Vector2(v.Length(), 15);
    }

    public void StartLink(float time)
    {
        if (!GameObject.ActiveInHierarchy || !IsActiveAndEnabled) return;
        RunFrameTask(Animate(MathF.Max(goalTime + time, 0), 0));
    }

    private readonly RoutinePool<FillTask> _fills = new();
    private readonly RoutinePool<MultiTask> _multis = new();

    /// <summary>Fills the bar over <paramref name="fill"/> seconds, empties it over <see cref="minTime"/>, then goes back to the pool.</summary>
    public IEnumerator Animate(float fill, float wait)
    {
        var task = _fills.Take();
        task.Link = this;
        task.FillTime = fill;
        task.Delay = wait;
        return task;
    }

    private sealed class FillTask : Routine
    {
        public StarLink Link = null!;
        public float FillTime, Delay;
        private float _e;

        protected override bool Run()
        {
            var l = Link;
            switch (Step)
            {
                case 0:
                    if (Delay > 0) return Wait(Delay, 1);
                    goto case 1;
                case 1:
                    _e = 0f;
                    goto case 3;
                case 2:
                    _e += Time.DeltaTime;
                    goto case 3;
                case 3:
                    if (_e < FillTime)
                    {
                        l.SetFill(Smootherstep(_e / FillTime));
                        return Yield(2);
                    }
                    l.SetFill(1);
                    if (l.image != null) l.image.FillOrigin = 1;
                    _e = 0f;
                    goto case 5;
                case 4:
                    _e += Time.DeltaTime;
                    goto case 5;
                case 5:
                    if (_e < l.minTime)
                    {
                        l.SetFill(1 - Smootherstep(_e / l.minTime));
                        return Yield(4);
                    }
                    l.SetFill(0);
                    RoadPool.Release(l.GameObject);
                    return Done();
            }
            return Done();
        }
    }

    public static float Smootherstep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t * (t * (6 * t - 15) + 10);
    }

    public float Fill => image?.FillAmount ?? 0;

    private void SetFill(float amount)
    {
        if (image != null) image.FillAmount = amount;
    }

    public const string DoubleState = "LinkDouble";
    /// <summary>The double link's glow and sparks, hidden whenever the link goes back to the pool.</summary>
    public Image?[] accents = [];
    /// <summary>Sparks thrown from the double link's middle when its stars are due.</summary>
    public ParticleSystem? flash;

    /// <summary>The double link's stars are due (an animation event): a burst of sparks from its middle.</summary>
    public void DoubleLinkFlash()
    {
        if (isMulti && flash != null)
        {
            flash.Play();
            flash.Emit(22);
        }
    }

    /// <summary>The end of the double link's animation (an animation event): the link goes back to the pool.</summary>
    public void DoubleLinkEnd()
    {
        if (isMulti) Kill();
    }

    public void Kill()
    {
        try
        {
            if (GameObject != null && !GameObject.IsDestroyed) RoadPool.Release(GameObject);
        }
        catch (InvalidOperationException)
        {
            // Already gone with its container.
        }
    }

    /// <summary>A double link: shown full at once in the multi colour; its animation decides its end.</summary>
    public IEnumerator SetMulti()
    {
        var task = _multis.Take();
        task.Link = this;
        return task;
    }

    private sealed class MultiTask : Routine
    {
        public StarLink Link = null!;

        protected override bool Run()
        {
            var l = Link;
            switch (Step)
            {
                case 0:
                    if (l.group != null) l.group.Alpha = 0;
                    l.SetMultiColor();
                    if (l.anim != null)
                    {
                        l.anim.Enabled = true;
                        l.anim.Speed = 2f / GameUtilities.starOffset;
                        l.anim.Play(DoubleState);
                    }
                    var r = l.rect ?? l.Transform as RectTransform;
                    if (r != null) r.SizeDelta = r.SizeDelta with { Y = 30 };
                    l.SetFill(1);
                    return Yield(1);
                case 1:
                    if (l.group != null) l.group.Alpha = 1;
                    // Without its animation nothing would end it: go when the animation would have.
                    if (l.anim == null || l.anim.Controller == null) return Wait(GameUtilities.starOffset, 2);
                    return Done();
                case 2:
                    l.Kill();
                    return Done();
            }
            return Done();
        }
    }

    public void SetColorNormal() => Paint(isMulti ? multiColor : baseColor);
    public void SetColorCombo() => Paint(comboColor);

    public void SetMultiColor()
    {
        isMulti = true;
        Paint(multiColor);
    }

    public void ComboMessage(bool comboActive)
    {
        if (comboActive) SetColorCombo();
        else SetColorNormal();
    }

    private void Paint(Color c)
    {
        if (image != null) image.Color = c;
    }

    protected override void OnDisable()
    {
        StopAllCoroutines();
        isMulti = false;
        goalTime = 0;
        if (group != null) group.Alpha = 1;
        SetColorNormal();
        if (anim != null)
        {
            anim.Play("Empty");
            anim.Enabled = false;
        }
        SetFill(0);
        if (image != null) image.FillOrigin = 0;
        if (rect != null) rect.LocalScale = Vector3.One;
        foreach (var a in accents)
        {
            if (a == null) continue;
            a.Color = a.Color.WithAlpha(0f);
        }
    }
}
