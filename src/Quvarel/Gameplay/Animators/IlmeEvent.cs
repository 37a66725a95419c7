/*
 * Holds one candidate reaction, whose time, kind, place and side are fixed at construction while
 * priority and force stay writable. For a star the passed side is ignored.
 */
using System.Numerics;

namespace Quvarel.Gameplay.Animators;

/// <summary>One candidate reaction of the companion.</summary>
public sealed class IlmeEvent
{
    public IlmeEvent(float time, IlmeAnimationType type, Vector2 position, float priority, WarningSide side)
    {
        Time = time;
        Type = type;
        Position = position;
        Priority = priority;
        // A star is pointed at from its grid column.
        Side = type == IlmeAnimationType.Star ? SideOfColumn(position.X) : side;
    }

    public float Time { get; }
    public IlmeAnimationType Type { get; }
    public Vector2 Position { get; }
    public WarningSide Side { get; }
    public float Priority { get; set; }
    public bool Force { get; set; }

    /// <summary>
    /// Column 3 is the middle of 0 to 6, so 2 gives left and 4 gives right.
    /// </summary>
    public static WarningSide SideOfColumn(float column) =>
        column < 3f ? WarningSide.Left : column > 3f ? WarningSide.Right : WarningSide.Front;
}
