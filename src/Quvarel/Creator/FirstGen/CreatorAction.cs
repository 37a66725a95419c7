using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// One undo record of the first-generation editor, in one of its four forms: a marker placed or moved, a star
/// created, a star moved or removed, a marker removed. Redo keeps the same records, made by undoing.
/// </summary>
public sealed class CreatorAction
{
    public GameObject? actionObj;
    public Vector3 actionV3;
    public bool actionCreation;
    public bool actionIsStar;
    public bool actionIsDust;
    public List<float> listOfDust = [];
    /// <summary>The lane position of each stardust of a stardust record.</summary>
    public List<float> listOfDustLanes = [];
    public bool actionDestruction;
    public float actionStarOriTime;
    public int actionStarPos;
    public Event? actionEvent;

    /// <summary>The marker's event as it stood before a move, so undoing the move puts its time and lane back too.</summary>
    public Event? actionOldEvent;
    /// <summary>Which zone a removed marker came from (the landscape zone or the obstacle zone).</summary>
    public bool actionFromSEB;
    /// <summary>A star's hold length (ms) and end slot, kept so that a star brought back by redo is the star it was.</summary>
    public int actionStarDuration;
    public int actionStarFinish = 1;

    private CreatorAction() { }

    /// <summary>A marker placed (creation) or moved from its old local position.</summary>
    public static CreatorAction Placed(GameObject marker, Vector3 oldPosition, bool creation, Event? before = null) =>
        new() { actionObj = marker, actionV3 = oldPosition, actionCreation = creation, actionOldEvent = before is null ? null : new Event(before) };

    public static CreatorAction StarCreated(GameObject starMarker, bool creation) =>
        new() { actionObj = starMarker, actionIsStar = true, actionCreation = creation };

    /// <summary>A star moved (its marker given) or removed (no marker), with its time before and its slot.</summary>
    public static CreatorAction StarMoved(GameObject? starMarker, float originalTime, int slot) =>
        new() { actionObj = starMarker, actionIsStar = true, actionStarOriTime = originalTime, actionStarPos = slot, actionDestruction = starMarker is null };

    public static CreatorAction Removed(Event e, bool fromSeb) =>
        new() { actionDestruction = true, actionEvent = new Event(e), actionFromSEB = fromSeb };

    public static CreatorAction Dust(List<float> times) => new() { actionIsDust = true, listOfDust = times };

    public Event? getEvent() => actionEvent;
    public GameObject? getObject() => actionObj;
    public Vector3 getOldPosition() => actionV3;
    public bool isCreation() => actionCreation;
    public bool isStar() => actionIsStar;
    public bool isDust() => actionIsDust;
    public List<float> getListOfCreatedDust() => listOfDust;
    public StarDrag? getStarDrag() => actionObj?.GetComponent<StarDrag>();
    public float getStarOriTime() => actionStarOriTime;
    public bool isDestruction() => actionDestruction;
    public int getStarPos() => actionStarPos;
}
