/*
 * Reverses marker, stardust and star edits from two stacks of CreatorAction records. Undo and redo
 * pop a record and hand it to Reverse, which changes the scene and returns the counter-record for
 * the other stack. Stardust and star records branch off to ReverseDust and ReverseStar; the rest
 * concern markers and may rebuild one through Restore. Each reversal reads the present state
 * before it changes anything, since the counter-record is made from it.
 */
using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Creator.FirstGen;

// Undo and redo. Undoing a record does the opposite of what it recorded and files the record that would
// do it again on the redo stack; redoing does the same the other way. A new edit empties the redo stack.
public sealed partial class CreatorUI
{
    /// <summary>
    /// Only for new edits: undo and redo push straight onto the stacks, because going through here
    /// would empty the redo stack in the middle of a reversal.
    /// </summary>
    public void addAction(CreatorAction record)
    {
        undoStack.Push(record);
        redoStack.Clear();
    }

    public void undo()
    {
        // A record that Reverse answers with null is dropped and the next one tried, so one call
        // reverses at most one record and does nothing on an empty stack.
        while (undoStack.TryPop(out var a))
            if (Reverse(a) is { } again)
            {
                redoStack.Push(again);
                return;
            }
    }

    public void redo()
    {
        while (redoStack.TryPop(out var a))
            if (Reverse(a) is { } back)
            {
                undoStack.Push(back);
                return;
            }
    }

    /// <summary>A marker removed by a press in delete mode; undo brings it back.</summary>
    public void RemoveMarker(DraggableObject marker)
    {
        addAction(CreatorAction.Removed(marker.eventObj, marker.isFromSEB));
        DestroyMarker(marker);
    }

    /// <summary>
    /// Files no record, which lets Reverse call it without disturbing the stacks.
    /// </summary>
    public void DestroyMarker(DraggableObject marker)
    {
        if (marker.IsDestroyed) return;
        // The command line lets go of the marker first, so that it is not left holding a destroyed
        // one.
        if (inputField is { dragObj: { } open } line && open == marker) line.dragObj = null;
        GameObject.DestroyImmediate(marker.GameObject);
    }

    /// <summary>Reverses one record; returns the record that reverses this reversal, or null when its object is gone.</summary>
    private CreatorAction? Reverse(CreatorAction a)
    {
        if (a.isDust()) return ReverseDust(a);
        if (a.isStar()) return ReverseStar(a);
        if (a.isDestruction()) return a.getEvent() is { } e ? CreatorAction.Placed(Restore(e, a.actionFromSEB).GameObject, default, true) : null;
        if (a.getObject() is not { IsDestroyed: false } obj || obj.GetComponent<DraggableObject>() is not { } marker) return null;
        var now = marker.LocalPos;
        // Copied before the marker is moved or given another event; the counter-record needs the
        // state as it is now.
        var current = new Event(marker.eventObj);
        if (a.isCreation())
        {
            DestroyMarker(marker);
            return CreatorAction.Removed(current, marker.isFromSEB);
        }
        var old = a.getOldPosition();
        // An old position on no zone (-1) gives the marker nowhere to return to, so it is removed
        // and the counter-record is a removal.
        if (waveform is null || waveform.nbZone(old.Y) == -1)
        {
            DestroyMarker(marker);
            return CreatorAction.Removed(current, marker.isFromSEB);
        }
        marker.Rect.AnchoredPosition = new Vector2(old.X, old.Y);
        // With a stored event the whole event comes back; without one only the time is worked out
        // from the old X, in whole milliseconds and not below 0: 1.25 s gives 1250.
        if (a.actionOldEvent is { } before)
        {
            marker.eventObj = new Event(before);
            marker.eventType = before.typeOfEvent == EventType.NO_EVENT ? marker.eventType : before.typeOfEvent;
            if (marker.obstacleType != before.typeOfObstacle && marker.eventType == EventType.OBSTACLE && before.typeOfObstacle is ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN)
                marker.TurnTo(before.typeOfObstacle);
        }
        else marker.eventObj.time = Math.Max(0, (long)(waveform.getTimeByPosition(old.X) * 1000));
        marker.setCustomText(marker.eventObj);
        return CreatorAction.Placed(obj, now, false, current);
    }

    /// <summary>A recording taken away (its stardust by time), or put back where it was recorded.</summary>
    private CreatorAction? ReverseDust(CreatorAction a)
    {
        var times = a.getListOfCreatedDust();
        // Matched by time alone, and listed first because the loop below destroys what it walks
        // over.
        var present = Dust().Where(d => times.Contains(d.time)).ToList();
        if (present.Count > 0)
        {
            var taken = CreatorAction.Dust([]);
            taken.actionDestruction = true;
            foreach (var d in present)
            {
                taken.listOfDust.Add(d.time);
                taken.listOfDustLanes.Add(d.lane);
                GameObject.DestroyImmediate(d.GameObject);
            }
            return taken;
        }
        if (!a.isDestruction()) return null;
        var back = CreatorAction.Dust([]);
        // Times and lanes are parallel lists, paired by index. The new record needs no lanes, as a
        // later removal reads them from the markers.
        for (var i = 0; i < times.Count; i++)
        {
            addDust((long)times[i], a.listOfDustLanes[i], true);
            back.listOfDust.Add(times[i]);
        }
        return back;
    }

    private CreatorAction? ReverseStar(CreatorAction a)
    {
        if (starsCreator is null) return null;
        if (a.isDestruction())
        {
            var back = starsCreator.addStar(a.getStarOriTime(), a.getStarPos(), a.actionStarDuration, a.actionStarFinish);
            return CreatorAction.StarCreated(back.GameObject, true);
        }
        if (a.getStarDrag() is not { IsDestroyed: false } star) return null;
        var i = star.getIndex();
        // The four lists share one index, so the values are taken before Delete.
        var (time, slot, duration, finish) = (StarsCreator.timeOfStars[i], StarsCreator.posOfStars[i], StarsCreator.durationOfStars[i], StarsCreator.finishOfStars[i]);
        star.Delete();
        if (a.isCreation())
        {
            var removed = CreatorAction.StarMoved(null, time, slot);
            removed.actionStarDuration = duration;
            removed.actionStarFinish = finish;
            return removed;
        }
        // A move is reversed by deleting the star and adding it anew, so the counter-record must
        // point to the new object.
        var moved = starsCreator.addStar(a.getStarOriTime(), a.getStarPos(), a.actionStarDuration, a.actionStarFinish);
        var again = CreatorAction.StarMoved(moved.GameObject, time, slot);
        again.actionStarDuration = duration;
        again.actionStarFinish = finish;
        return again;
    }

    /// <summary>A removed marker made again from its event, on its zone, at its time and lane.</summary>
    public DraggableObject Restore(Event e, bool seb)
    {
        var zone = seb ? SEBZone! : SEQZone!;
        var m = DraggableObject.Create(zone, waveform!, e.typeOfEvent, e.typeOfObstacle, e.size, seb);
        // A copy, so later edits of the marker do not reach the record's event.
        m.eventObj = new Event(e);
        m.setSize(true);
        // Event times are in milliseconds, setPosition takes seconds: 2500 becomes 2.5.
        m.setPosition(e.time / 1000f, e.zone, e.typeOfEvent, e.typeOfObstacle);
        m.eventObj.zone = e.zone;
        m.setCustomText(m.eventObj);
        Tint(zone, (seb ? sebEdition : SEQMode) ? 1 : grayCoef);
        return m;
    }
}
