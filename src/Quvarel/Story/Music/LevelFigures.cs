using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Story.Music;

/// <summary>
/// How hard a level is, read from its events: things to play per minute, the road's top speed, the share of stars
/// that are held or mashed, and the lane changes per minute that a rider who keeps to a lane until something blocks it
/// has to make.
/// </summary>
public readonly record struct LevelFigures(double PerMinute, double Speed, double HoldShare, double MashShare, double LaneChangesPerMinute)
{
    public static LevelFigures Of(IReadOnlyList<Event> events)
    {
        var end = events.Where(e => e.typeOfEvent == EventType.END).Select(e => e.time).DefaultIfEmpty(1).Max();
        var minutes = Math.Max(1, end) / 60000.0;
        var stars = events.Count(e => e.typeOfEvent == EventType.STAR);
        var holds = events.Count(e => e.typeOfEvent == EventType.STAR && e.id > 0);
        var mashes = events.Count(e => e.typeOfEvent == EventType.MASHABLE);
        var obstacles = events.Count(e => e.typeOfEvent == EventType.OBSTACLE);
        var speed = events.Where(e => e.typeOfEvent == EventType.SPEED).Select(e => (double)Math.Abs(e.speed)).DefaultIfEmpty(0).Max();
        var touches = Math.Max(1, stars + mashes);
        return new LevelFigures((stars + mashes + obstacles) / minutes, speed, holds / (double)touches, mashes / (double)touches, LaneChanges(events) / minutes);
    }

    /// <summary>Lane changes of a rider that moves only when an obstacle closes its lane or an orb lies beside it.</summary>
    public static int LaneChanges(IEnumerable<Event> events)
    {
        var lane = 3;
        var changes = 0;
        foreach (var e in events.Where(e => e.typeOfEvent == EventType.OBSTACLE).OrderBy(e => e.time))
        {
            var zone = (int)e.zone;
            int from, to;
            if (e.id is >= 11 and <= 13)
            {
                if (zone != lane) { changes += Math.Abs(zone - lane); lane = zone; }
                continue;
            }
            switch (e.typeOfObstacle)
            {
                case ObstacleType.TRIANGLE_UP: from = 1; to = 3; break;
                case ObstacleType.TRIANGLE_DOWN: from = 3; to = 5; break;
                case ObstacleType.SQUARE when e.size >= 2: from = zone; to = zone + 1; break;
                case ObstacleType.CIRCLE when e.size >= 5: continue; // jumped
                default: from = to = zone; break;
            }
            if (lane < from || lane > to) continue;
            var left = from - 1;
            var right = to + 1;
            var next = left >= 1 && (right > 5 || lane - left <= right - lane) ? left : right;
            changes += Math.Abs(next - lane);
            lane = next;
        }
        return changes;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{PerMinute,5:0} per min, speed {Speed,4:0.0}, holds {HoldShare,4:P0}, mash {MashShare,4:P0}, lane changes {LaneChangesPerMinute,4:0.0} per min");
}
