/*
 * Carries a road object through one use, from set-up to its return to the pool. With elem, time,
 * lane and adjustedSpeed filled in, InitGraphic and InitMetadata start the picture loop, the fade
 * and, for objects that move themselves, the movement. CheckCollision runs beside them and hands
 * over to Arrived, which picks one of the virtual outcomes and may start FadeOut. The routines
 * talk through fields: afterHit and interruptFrameWait steer the pictures, recalculateSpeed and
 * stopMovement the movement. Reset must run between uses, because set-up builds on the values it
 * restores.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Road;

/// <summary>
/// Base of everything that rides the road towards the player. It places itself down the road from its time and lane,
/// fades in, moves, plays its frames and judges itself at its time against the player's lane: no physics, only a
/// comparison of lane positions at one moment of the music clock.
/// </summary>
public class SpawnObject : Behaviour
{
    /// <summary>
    /// The scale Reset restores; InitMetadata multiplies the element's and the sequence's scales
    /// onto it.
    /// </summary>
    public const float PooledScale = 1.294f;
    /// <summary>The hit test wakes this long before the object's time and then polls every frame.</summary>
    public const float CheckLead = 0.2f;

    /// <summary>Raised by each decor element's set-up.</summary>
    public static int count;

    /// <summary>
    /// Seconds on the music clock. InitMetadata may shift it by the element's sync offset, so it
    /// can differ from the time first given.
    /// </summary>
    public float objectTime;
    /// <summary>
    /// Milliseconds, taken from objectTime before the sync shift. Until set-up it is the largest
    /// long, so FadeMessage counts the object as belonging to the new kit.
    /// </summary>
    public long initTime = long.MaxValue;
    public float trackPosition;
    /// <summary>
    /// Reach of the hit test to either side, in lane units: at 0.5 an object in lane 2 hits a
    /// player strictly between 1.5 and 2.5.
    /// </summary>
    public float objectSize = 0.5f;
    public float speed;
    public float speedFactor = 1f;
    public bool flipped;
    public float seqScale = 1f;
    public Vector3 seqOffset;
    public bool jumpable;
    public bool crouchable;
    public float fadeWait = 1f;
    public float fadeTime = 1.5f;
    public KitElementAsset? elem;
    public PrimitiveRenderer? spriteRenderer;
    public PrimitiveRenderer? shadowSprite;
    /// <summary>The kit's painted frame; while it shows a frame the shape stand-in is hidden.</summary>
    public WorldSprite? spriteLook;
    /// <summary>The kit's shadow sprite lying on the road; the cube shadow stands in when the kit has none.</summary>
    public WorldSprite? shadowLook;
    /// <summary>The frame shown now.</summary>
    public Sprite? currentSprite;
    /// <summary>
    /// Set by Arrived; GraphicManager checks it before each base picture to know when to go over to
    /// the hit pictures.
    /// </summary>
    public bool afterHit;
    public bool front = true;
    public bool isFading;
    /// <summary>
    /// True from the moment the fade-in begins, not when it ends. It keeps a second FadeIn from
    /// restarting the fade and lets SetSprite paint with a visible alpha.
    /// </summary>
    public bool fadedIn;
    public float frameWait;
    /// <summary>
    /// MoveTask keeps its speed in a private total, so changing speed or speedFactor during the
    /// ride has no effect on it until this is set.
    /// </summary>
    public bool recalculateSpeed;
    public bool stopAfterhit;
    public bool stopMovement;
    public Color shadowColor = new(0, 0, 0, 0);
    /// <summary>
    /// Set it before InitMetadata, which uses it for the container, the spawn place and the sync
    /// shift.
    /// </summary>
    public float adjustedSpeed;
    public bool moving;
    public bool sideElement;
    public bool movingUp;
    public DestroyElement? destroyElement;
    public bool obstacle;
    public bool fadeOnCollision;
    public float alphaFactor = 1f;
    public Color colorOverride = Color.White;
    /// <summary>
    /// Progress of the fades from 0 to 1; the alpha painted on the body is this times alphaFactor.
    /// </summary>
    public float baseAlpha;
    public bool interruptFrameWait;
    public bool alreadyInterrupt;
    public ElementDestroyMode baseMode = ElementDestroyMode.DestroyModeDistance;
    public float baseDestroyValue = 75f;

    private const string GraphicTask = "GraphicManager";
    private Coroutine? _graphic;

    // ---- judged outcomes, in slot order ----

    /// <summary>The player is in the object's lanes.</summary>
    public virtual void FallbackCollision() { }

    /// <summary>The player is in the object's lanes but airborne over a jumpable object.</summary>
    public virtual void FallbackJump() { }

    /// <summary>The player is not in the object's lanes.</summary>
    public virtual void Missed() { }

    // ---- set-up ----

    public void InitMetadata()
    {
        var engine = GameUtilities.engine;
        if (elem != null)
        {
            colorOverride = elem.colorOverride;
            alphaFactor = elem.colorOverride.A;
            if (shadowSprite != null)
            {
                shadowSprite.Visible = elem.enableShadow;
                shadowSprite.Transform.LocalPosition = elem.shadowOffset;
                shadowSprite.Transform.LocalScale = elem.shadowSizeScale;
                shadowSprite.Color = elem.shadowColor;
                // The fades paint the shadow from this colour; without it a reused object's shadow would turn white.
                shadowColor = elem.shadowColor;
                var kitShadow = engine?.CurrentKit?.shadow;
                if (kitShadow != null) shadowSprite.Texture = kitShadow.Texture;
                // The kit's shadow sprite and the cube shadow exclude each other: when the sprite
                // is shown, the cube that was switched on above goes off again.
                if (shadowLook != null)
                {
                    shadowLook.Sprite = kitShadow;
                    shadowLook.Visible = elem.enableShadow && kitShadow != null;
                    shadowLook.Color = shadowSprite.Color;
                    if (shadowLook.Visible) shadowSprite.Visible = false;
                }
            }
        }

        // Taken before the sync shift below, so kit switches compare the time first given: 12.5 s
        // becomes 12500.
        initTime = (long)(objectTime * 1000f);
        flipped = false;
        stopAfterhit = elem?.stopAfterHit ?? false;
        // Runs while trackPosition is still the given lane; forceCenter overwrites it further
        // down, and the offset's sign needs the flipped flag set here.
        if (elem != null && elem.flippable) Flip();

        speed = elem?.speedDelta ?? 0f;
        speedFactor = elem?.speedFactor ?? 1f;
        // Back obstacles come from behind.
        if (elem != null && elem.type == ObstacleType.SQUARE) speedFactor = -speedFactor;

        // While a kit is being prepared the object stays unfaded, with fadedIn false; FadeMessage
        // then starts its fade with the crossfade's duration.
        if (engine == null || engine.KitPrep == 0) RunFrameTask(FadeIn(1f));

        var roadSpeed = GameUtilities.GetCurrentSpeed();
        // An object with a speed of its own, a factor other than 1, or an adjustedSpeed equal to
        // the road's goes to the fixed container and moves itself by MoveCoroutine. The others get
        // no move task. A back obstacle with factor 1 has become -1 by now, so it moves itself.
        var container = speed != 0 || speedFactor != 1 || adjustedSpeed == roadSpeed
            ? GameUtilities.fixedObstacleContainer
            : GameUtilities.movingObstacleContainer;
        if (container != null) Transform.SetParent(container, true);
        if (ReferenceEquals(container, GameUtilities.fixedObstacleContainer)) RunFrameTask(MoveCoroutine());

        var offset = (elem?.Offset ?? Vector3.Zero) + seqOffset;
        if (flipped) offset.X = -offset.X;
        if (elem != null && elem.forceCenter) trackPosition = 2.5f;

        // Sets the object sync units back along z, then shifts its time by the trip that distance
        // takes. With sync 2 and a speed of -10 it is judged 0.2 s earlier.
        var sync = elem?.syncOffset ?? 0f;
        Transform.Position = GameUtilities.GetSpawnCoordinates(objectTime, trackPosition, speed, speedFactor, adjustedSpeed)
                             + offset - new Vector3(0, 0, sync);

        var side = elem != null && elem.type is ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN;
        // Side elements skip the time shift. Side obstacles also lose the spawn place just
        // computed and are put at (0, -20, 20).
        if (!side && !sideElement)
        {
            var v = adjustedSpeed * speedFactor + speed;
            // A standing object has no trip to shorten; leave its time alone rather than make it infinite.
            if (v != 0 && sync != 0) objectTime += sync / v;
        }
        else if (obstacle) Transform.Position = new Vector3(0, -20, 20);

        var scale = elem?.Scale ?? Vector3.One;
        // Multiplies the scale already there, so it relies on Reset having restored PooledScale
        // and would compound without it. The negative x of a mirrored object is kept: -1.294 times
        // element scale 2 gives -2.588.
        Transform.LocalScale = scale * Transform.LocalScale * seqScale;

        // Replaces the plain offset set earlier, now that the object's height is known. The height
        // is subtracted so the shadow stays down when the object is raised: offset 0.1 at height 1
        // gives -0.9.
        if (shadowSprite != null && elem != null)
            shadowSprite.Transform.LocalPosition = new Vector3(elem.shadowOffset.X, elem.shadowOffset.Y - Transform.LocalPosition.Y, elem.shadowOffset.Z);
        if (shadowLook != null && elem != null)
        {
            shadowLook.Transform.LocalPosition = new Vector3(elem.shadowOffset.X, elem.shadowOffset.Y - Transform.LocalPosition.Y, elem.shadowOffset.Z);
            // The quad lies flat (rotated about x): its width follows x and its depth the road's z.
            shadowLook.Transform.LocalScale = new Vector3(elem.shadowSizeScale.X, elem.shadowSizeScale.Z, 1f);
        }
        // Has to follow the scaling, since the picture's height is worked out from the final
        // scale.
        FitLook();

        if (destroyElement != null)
        {
            // Base values go in first and the element's overrides after them. The time override
            // comes last, so it wins when both flags are set.
            destroyElement.mode = baseMode;
            if (baseMode == ElementDestroyMode.DestroyModeDistance) destroyElement.destroyDistance = baseDestroyValue;
            else destroyElement.lifespan = baseDestroyValue;
            if (elem != null && elem.fadeOverrideDistance) SetFadeoutDistance(elem.fadeDistance);
            if (elem != null && elem.fadeOverrideTime) SetFadeoutTime(elem.fadeTime);

            // Uses the road's speed, not adjustedSpeed. From zero up the destroy element is simply
            // started; below zero it must also check the negative side.
            var total = speedFactor * roadSpeed + speed;
            if (total >= 0) destroyElement.Init();
            else if (obstacle)
            {
                // Init is not called for these obstacles. They are marked to fade instead, so that
                // Arrived starts the FadeOut that gives them back to the pool.
                fadeOnCollision = true;
                destroyElement.checkNegative = true;
            }
            else
            {
                destroyElement.Init();
                destroyElement.checkNegative = true;
            }
        }
    }

    public void InitGraphic()
    {
        var visual = elem?.baseVisual;
        if (visual?.sprites is not { Length: > 0 } sprites || sprites[0] == null) return;
        frameWait = elem!.frameTime;
        SetSprite(sprites[0]);
        // A single base picture without hit pictures never changes, so it needs no routine.
        if (sprites.Length > 1 || elem.hitVisual?.sprites is { Length: > 0 })
        {
            // The old loop is stopped first, otherwise two loops would set pictures on the same
            // object in turn.
            if (_graphic != null) StopCoroutine(_graphic);
            _graphic = StartCoroutine(GraphicManager());
        }
    }

    public void Flip()
    {
        // Side elements are mirrored by their direction and not by their lane: those not moving up
        // are turned.
        if (sideElement)
        {
            if (!movingUp) MirrorX();
            flipped = !movingUp;
            return;
        }
        // Lanes above 2.7 are always mirrored, those above 2.2 up to 2.7 half the time, the rest
        // never. Lane 3 turns, 2.5 is a coin toss and 1 stays.
        if (trackPosition > 2.7f || (trackPosition > 2.2f && Random.Shared.Next(2) == 0))
        {
            MirrorX();
            flipped = true;
        }
    }

    private void MirrorX()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = s with { X = -s.X };
    }

    // ---- the hit test ----

    private readonly RoutinePool<CheckTask> _checks = new();
    /// <summary>
    /// Tasks come from pools, so each factory method fills in the inputs again and the steps set
    /// their running values before using them.
    /// </summary>
    private readonly RoutinePool<FadeInTask> _fadeIns = new();
    private readonly RoutinePool<FadeOutTask> _fadeOuts = new();
    private readonly RoutinePool<MoveTask> _moves = new();

    /// <summary>Waits for its time, then judges the player's lane against it.</summary>
    public IEnumerator CheckCollision(bool fadeAfterCollision)
    {
        var task = _checks.Take();
        task.Target = this;
        task.FadeAfterCollision = fadeAfterCollision;
        return task;
    }

    private sealed class CheckTask : Routine
    {
        public SpawnObject Target = null!;
        public bool FadeAfterCollision;

        protected override bool Run()
        {
            var o = Target;
            switch (Step)
            {
                case 0:
                    // The caller's wish is added to a flag that set-up may have raised; the
                    // element's dontFadeOnCollision then overrules both.
                    o.fadeOnCollision |= FadeAfterCollision;
                    if (o.elem != null && o.elem.dontFadeOnCollision) o.fadeOnCollision = false;
                    // Sleeps through most of the wait and polls only the end: with the time at 10
                    // s and the clock at 7 s it waits 2.8 s. An object already due is looked at
                    // from the next frame.
                    var wait = o.objectTime - GameUtilities.GetCurrentAudioTime() - CheckLead;
                    return wait > 0 ? Wait(wait, 1) : Yield(1);
                case 1:
                    // Compares with the music clock instead of summing frame times, so the
                    // judgement falls on the first frame past objectTime.
                    if (!(GameUtilities.GetCurrentAudioTime() > o.objectTime)) return Yield(1);
                    o.Arrived();
                    return Done();
            }
            return Done();
        }
    }

    private void Arrived()
    {
        // Cuts short the wait of the picture now showing, once per use, so the hit pictures need
        // not wait for it to run out.
        if (!alreadyInterrupt)
        {
            alreadyInterrupt = true;
            interruptFrameWait = true;
        }
        afterHit = true;
        // Drops the object's own motion and leaves adjustedSpeed. With adjustedSpeed -10, factor
        // 1.5 and speed -2 it goes from -17 to -10.
        if (stopAfterhit)
        {
            speedFactor = 1;
            speed = 0;
            recalculateSpeed = true;
        }
        if (elem != null && elem.shakeOnHit) GameUtilities.engine?.ShakeCamera();

        // Things that are not obstacles still get the hit pictures, the stop and the shake above,
        // but no outcome and no fade from here.
        if (obstacle)
        {
            // The comparison is strict: a player exactly objectSize away counts as a miss.
            var d = MathF.Abs(trackPosition - GameUtilities.GetPlayerTrackPosition());
            if (d < objectSize)
            {
                if (jumpable && GameUtilities.engine != null && GameUtilities.engine.jumpHit) FallbackJump();
                else FallbackCollision();
            }
            else Missed();
            // The outcome method may have switched the object off; no fade is started then.
            if (fadeOnCollision && IsActiveAndEnabled) RunFrameTask(FadeOut());
        }
    }

    // ---- fades ----

    public IEnumerator FadeIn(float duration)
    {
        var task = _fadeIns.Take();
        task.Target = this;
        task.Duration = duration;
        return task;
    }

    private sealed class FadeInTask : Routine
    {
        public SpawnObject Target = null!;
        public float Duration;
        private float _elapsed;

        protected override bool Run()
        {
            var o = Target;
            switch (Step)
            {
                case 0:
                    // Ends at once if a fade-in has already begun, so FadeMessage leaves an object
                    // alone that was faded in before the kit switch.
                    if (o.fadedIn) return Done();
                    o.fadedIn = true;
                    _elapsed = 0f;
                    break;
                case 1:
                    _elapsed += Time.DeltaTime;
                    break;
            }
            // A duration of 0 skips this branch and its division, and shows the object at full
            // strength straight away.
            if (_elapsed < Duration)
            {
                o.baseAlpha = _elapsed / Duration;
                o.ApplyFadeColors();
                return Yield(1);
            }
            o.baseAlpha = 1;
            o.ApplyFadeColors();
            return Done();
        }
    }

    public IEnumerator FadeOut()
    {
        var task = _fadeOuts.Take();
        task.Target = this;
        return task;
    }

    private sealed class FadeOutTask : Routine
    {
        public SpawnObject Target = null!;
        private float _remaining;

        protected override bool Run()
        {
            var o = Target;
            switch (Step)
            {
                case 0:
                    if (o.fadeWait > 0) return Wait(o.fadeWait, 1);
                    goto case 1;
                case 1:
                    // Checked after the wait, so of two fades the first to wake wins. If a hit's
                    // fade is still waiting when a kit switch starts one without delay, the hit's
                    // fade finds isFading set and ends.
                    if (o.isFading) return Done();
                    o.isFading = true;
                    _remaining = o.fadeTime;
                    break;
                case 2:
                    _remaining -= Time.DeltaTime;
                    break;
            }
            if (_remaining >= 0)
            {
                // Guards the division: with fadeTime 0 the object is painted at alpha 0 on this
                // frame and released on a later one.
                o.baseAlpha = o.fadeTime > 0 ? _remaining / o.fadeTime : 0;
                o.ApplyFadeColors();
                return Yield(2);
            }
            o.baseAlpha = 0;
            o.ApplyFadeColors();
            // Comes last because it deactivates the object, and the disable step of subclasses
            // such as ObstacleScript clears its state through Reset.
            RoadPool.Release(o.GameObject);
            return Done();
        }
    }

    /// <summary>The level switched kits at <paramref name="kitTime"/> (ms): objects of the new kit fade in, older ones go.</summary>
    public void FadeMessage(long kitTime)
    {
        if (isFading || !IsActiveAndEnabled) return;
        // With the switch at 30000 an object timed 31 s (31000) fades in, while one at 29 s goes.
        if (initTime >= kitTime)
        {
            RunFrameTask(FadeIn(GameUtilities.engine?.CrossfadeTextureDuration ?? 2f));
            return;
        }
        // The older object starts going without delay and in half its usual fade time.
        fadeWait = 0;
        fadeTime *= 0.5f;
        RunFrameTask(FadeOut());
    }

    private void ApplyFadeColors()
    {
        // The override's own alpha is replaced, as alphaFactor already carries it: alpha 0.5
        // halfway through a fade gives 0.25.
        var body = colorOverride with { A = baseAlpha * alphaFactor };
        if (spriteRenderer != null) spriteRenderer.Color = body;
        if (spriteLook != null) spriteLook.Color = body;
        // Computed from the stored shadowColor and not from the painted colour, so repeated calls
        // do not darken or thin it step by step.
        var shade = shadowColor with { A = baseAlpha * shadowColor.A };
        if (shadowSprite != null) shadowSprite.Color = shade;
        if (shadowLook != null) shadowLook.Color = shade;
    }

    public void SetSprite(Sprite? sprite)
    {
        currentSprite = sprite;
        // Before the fade-in begins pictures are set with alpha 0, so an object set up early does
        // not pop into view.
        var body = colorOverride with { A = fadedIn ? baseAlpha * alphaFactor : 0f };
        if (spriteLook != null)
        {
            spriteLook.Sprite = sprite;
            spriteLook.Visible = sprite != null;
            spriteLook.Color = body;
            FitLook();
        }
        if (spriteRenderer == null) return;
        spriteRenderer.Texture = sprite?.Texture;
        spriteRenderer.Color = body;
        // The shape returns when the sprite is null, so there is still something to see.
        if (spriteLook != null) spriteRenderer.Visible = sprite == null;
    }

    /// <summary>The painted frame keeps its own proportions at the object's width (the scale's height is the stand-in's).</summary>
    private void FitLook()
    {
        if (spriteLook?.Sprite is not { } sprite) return;
        var s = Transform.LocalScale;
        var size = sprite.BoundsSize;
        if (size.X <= 0f || s.Y == 0f) return;
        // Cancels the object's uneven scale. A 2 by 4 picture at scale (3, 1) gets height 2 * 3 =
        // 6 and width 1, shown as 3 by 6. The absolute value keeps mirrored objects from getting a
        // negative height.
        spriteLook.Size = new Vector2(1f, size.Y / size.X * MathF.Abs(s.X / s.Y));
    }

    public void SetFadeoutTime(float t)
    {
        if (destroyElement == null) return;
        destroyElement.mode = ElementDestroyMode.DestroyModeTime;
        destroyElement.lifespan = t;
    }

    public void SetFadeoutDistance(float d)
    {
        if (destroyElement == null) return;
        destroyElement.mode = ElementDestroyMode.DestroyModeDistance;
        destroyElement.destroyDistance = d;
    }

    // ---- movement ----

    public IEnumerator MoveCoroutine()
    {
        var task = _moves.Take();
        task.Target = this;
        return task;
    }

    /// <summary>Moves it along the road every frame from the next one, at the speed it was given.</summary>
    private sealed class MoveTask : Routine
    {
        public SpawnObject Target = null!;
        private float _total;

        protected override bool Run()
        {
            var o = Target;
            if (Step == 0)
            {
                // Signed speed along z: the adjusted speed times the factor, plus the object's
                // own.
                _total = o.adjustedSpeed * o.speedFactor + o.speed;
                // An object moving against the road's own direction comes from behind the rider.
                if (_total * o.adjustedSpeed < 0) o.front = false;
                return Yield(1);
            }
            // Ends the task for good; clearing stopMovement later does not set the object moving
            // again.
            if (o.stopMovement) return Done();
            if (o.recalculateSpeed)
            {
                _total = o.adjustedSpeed * o.speedFactor + o.speed;
                o.recalculateSpeed = false;
            }
            o.Transform.LocalPosition += new Vector3(0, 0, _total * Time.DeltaTime);
            return Yield(1);
        }
    }

    // ---- sprite frames ----

    /// <summary>Stops the frame loop (by name, as a hit visual would); nothing calls it today.</summary>
    public void StartHitVisual()
    {
        if (_graphic != null) StopCoroutine(_graphic);
        _graphic = null;
    }

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public IEnumerator WaitNextFrame(float framewait)
    {
        interruptFrameWait = false;
        var remaining = framewait;
        while (true)
        {
            if (remaining <= 0) yield break;
            if (interruptFrameWait)
            {
                interruptFrameWait = false;
                yield break;
            }
            remaining -= Time.DeltaTime;
            yield return null;
        }
    }

    public IEnumerator GraphicManager()
    {
        var baseVisual = elem?.baseVisual;
        var hitVisual = elem?.hitVisual;
        var baseSprites = baseVisual?.sprites ?? [];
        var hitSprites = hitVisual?.sprites ?? [];
        var hasHit = hitSprites.Length > 0;

        // Without hit pictures the base set plays once, or repeats if it loops. A set that does
        // not loop ends on its last picture.
        if (!hasHit)
        {
            do
            {
                foreach (var s in baseSprites)
                {
                    SetSprite(s);
                    // The wait is written out here: a nested routine per picture would be garbage every few frames.
                    interruptFrameWait = false;
                    // Counts down frame by frame so that an interrupt is noticed on the next
                    // frame, not after the whole frameWait.
                    for (var left = frameWait; left > 0 && !interruptFrameWait; left -= Time.DeltaTime) yield return null;
                    interruptFrameWait = false;
                }
            } while (baseVisual!.loop && baseSprites.Length > 1);
            yield break;
        }

        // The break inside leaves only the foreach; this flag ends the outer loop as well.
        var toHit = false;
        if (baseVisual != null && baseVisual.loop && baseSprites.Length > 1)
        {
            while (!toHit)
                foreach (var s in baseSprites)
                {
                    if (afterHit) { toHit = true; break; }
                    SetSprite(s);
                    interruptFrameWait = false;
                    for (var left = frameWait; left > 0 && !interruptFrameWait; left -= Time.DeltaTime) yield return null;
                    interruptFrameWait = false;
                }
        }
        else
        {
            // A base set that does not loop plays once, stopping early on a hit, and its last
            // picture is held until afterHit is set.
            foreach (var s in baseSprites)
            {
                if (afterHit) break;
                SetSprite(s);
                interruptFrameWait = false;
                for (var left = frameWait; left > 0 && !interruptFrameWait; left -= Time.DeltaTime) yield return null;
                interruptFrameWait = false;
            }
            while (!afterHit) yield return EndOfFrame;
        }

        // Plays the hit pictures at least once, however late the hit came. Unless they loop, the
        // last one stays on show.
        do
        {
            foreach (var s in hitSprites)
            {
                SetSprite(s);
                interruptFrameWait = false;
                for (var left = frameWait; left > 0 && !interruptFrameWait; left -= Time.DeltaTime) yield return null;
                interruptFrameWait = false;
            }
        } while (hitVisual!.loop && hitSprites.Length > 1);
        // The loop is over, so InitGraphic finds no old routine to stop.
        _graphic = null;
    }

    // ---- back to the pool ----

    /// <summary>Clears the per-use state when the object goes back to the pool (subclasses call it when disabled).</summary>
    public void Reset()
    {
        objectTime = 0;
        initTime = long.MaxValue;
        trackPosition = 0;
        speed = 0;
        speedFactor = 1;
        seqOffset = Vector3.Zero;
        fadeWait = 1;
        elem = null;
        afterHit = false;
        front = true;
        isFading = false;
        // Together with baseAlpha 0 this makes the next use start invisible and lets its FadeIn
        // run.
        fadedIn = false;
        frameWait = 0;
        stopAfterhit = false;
        stopMovement = false;
        shadowColor = Color.White;
        adjustedSpeed = 0;
        moving = false;
        sideElement = false;
        movingUp = false;
        fadeOnCollision = false;
        alphaFactor = 1;
        colorOverride = Color.White;
        baseAlpha = 0;
        interruptFrameWait = false;
        alreadyInterrupt = false;
        currentSprite = null;
        Transform.LocalPosition = Vector3.Zero;
        // Undoes mirroring and element scale, which the next InitMetadata would otherwise multiply
        // again.
        Transform.LocalScale = new Vector3(PooledScale);
        // Tasks left running would act on the next use, for instance judging or fading an object
        // just taken from the pool.
        StopAllCoroutines();
        _graphic = null;
        if (shadowSprite != null)
        {
            shadowSprite.Visible = false;
            shadowSprite.Color = Color.White;
        }
        if (spriteLook != null)
        {
            spriteLook.Sprite = null;
            spriteLook.Visible = false;
            if (spriteRenderer != null) spriteRenderer.Visible = true;
        }
        if (shadowLook != null) shadowLook.Visible = false;
    }
}
