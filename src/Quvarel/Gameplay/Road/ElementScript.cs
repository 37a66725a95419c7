/*
 * Chooses a scenery element from the current kit, has the inherited methods set up its graphic and
 * metadata, and lets moving props drift sideways. InitId drives this and hands the object back to
 * RoadPool when no element is found. Disabling stops the frame tasks before clearing the choice,
 * so a reused copy starts as a large prop.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Road;

/// <summary>Scenery beside the road from the current kit; some of it crosses the road sideways.</summary>
public class ElementScript : SpawnObject
{
    public PropType type = PropType.PropLarge;
    public int elementId;

    protected override void OnEnable() => RunFrameTask(CheckCollision(true));

    protected override void OnDisable()
    {
        StopAllCoroutines();
        ClearElement();
    }

    public virtual void InitId(int id)
    {
        count++;
        var kit = GameUtilities.engine?.CurrentKit;
        if (kit != null)
        {
            // Ids count from one: id 3 asks the kit for index 2, while 0 means a random pick.
            switch (type)
            {
                case PropType.PropMoving:
                    moving = true;
                    if (id != 0) elem = kit.SpecificPropMoving(id - 1);
                    else
                    {
                        elem = kit.RandomPropMoving();
                        sideElement = true;
                    }
                    break;
                case PropType.PropSmall:
                    elem = id != 0 ? kit.SpecificPropSmall(id - 1) : kit.RandomPropSmall();
                    break;
                default:
                    elem = id != 0 ? kit.SpecificPropLarge(id - 1) : kit.RandomPropMedium();
                    break;
            }
        }
        if (elem == null)
        {
            RoadPool.Release(GameObject);
            return;
        }
        InitGraphic();
        InitMetadata();
        elementId = id;
        if (moving) RunFrameTask(MoveElement());
    }

    public IEnumerator MoveElement()
    {
        // Offsets the start by distance from the middle lane. Track position 2 gives pos -1, a 1
        // and dx 25, so the prop shifts by (14.5, 2.32, 6.38), or -14.5 in X when movingUp, and
        // then drifts back the other way.
        var pos = (int)MathF.Truncate(trackPosition + 0.6f) - 3;
        var a = (float)Math.Abs(pos);
        var dx = (a + 1) * 20 - a * 15;
        if (movingUp) dx = -dx;
        Transform.Position += new Vector3(dx, a * 4, a * 11) * 0.58f;
        var h = elem?.horizontalFactor ?? 0f;
        while (true)
        {
            if (Time.TimeScale > 0)
                Transform.Position += new Vector3(Time.DeltaTime * (movingUp ? 1 : -1) * h, 0, 0);
            yield return null;
        }
    }

    /// <summary>Decor is not an obstacle: at its time it only switches to its hit look.</summary>
    public override void FallbackCollision() { }

    /// <summary>Clears the element choice and the road-object state without stopping the frame tasks.</summary>
    public new void Reset() => ClearElement();

    private void ClearElement()
    {
        type = PropType.PropLarge;
        elementId = 0;
        // Needs the base qualifier: a plain Reset() would call the one above and recurse without
        // end.
        base.Reset();
    }
}
