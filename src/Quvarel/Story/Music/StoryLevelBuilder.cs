using System.Globalization;
using Quvarel.Level;

namespace Quvarel.Story.Music;

/// <summary>
/// Writes a story level from its song's beat and section map: stardust guides the rider through the intro, verses
/// bring obstacles, builds sweep stars up the grid and end in a mash or hold, choruses are star runs, breaks hold
/// stars, and the three collectible orbs sit at a fifth, half and four fifths of the song. Every star and obstacle
/// sits exactly on a beat. <c>progress</c> (0 first level to 1 last) and hard mode raise the density.
/// </summary>
public static class StoryLevelBuilder
{
    public const int FirstEventBeat = 8;

    public static List<Event> Build(SongPlan plan, bool hard, float progress, int kit)
    {
        var random = new Random(plan.Seed * 31 + (hard ? 7 : 0));
        var events = new List<Event>
        {
            new() { typeOfEvent = EventType.BEGIN, time = 0 },
            new() { typeOfEvent = EventType.SPEED, time = 0, speed = -(16f + 6f * progress + (hard ? 3f : 0f)) },
            new() { typeOfEvent = EventType.KIT, time = 0, kit = kit },
        };
        var d = Math.Clamp(0.25f + 0.5f * progress + (hard ? 0.3f : 0f), 0f, 1f);
        var starts = plan.SectionStartBeats();
        var total = plan.TotalBeats;
        var orbBeats = new[] { total / 5, total / 2, total * 4 / 5 };
        var lane = 3;
        var nextObstacle = FirstEventBeat;
        // The gap between obstacles never falls below half a second.
        var minGap = Math.Max(1, (int)Math.Ceiling(0.5 / plan.BeatSeconds));
        for (var s = 0; s < plan.Sections.Length; s++)
        {
            var section = plan.Sections[s];
            var from = Math.Max(starts[s], FirstEventBeat);
            var to = starts[s + 1];
            if (s == plan.Sections.Length - 1) to -= SongPlan.BeatsPerBar; // the ending chord is left free
            for (var b = from; b < to; b++)
            {
                var inSection = b - starts[s];
                var barBeat = inSection % SongPlan.BeatsPerBar;
                var orb = Array.IndexOf(orbBeats, b);
                if (orb >= 0)
                {
                    var orbLane = lane == 1 ? 2 : lane - 1;
                    events.Add(new Event { typeOfEvent = EventType.OBSTACLE, typeOfObstacle = ObstacleType.CIRCLE, time = plan.BeatMs(b), zone = orbLane, id = 11 + orb });
                    nextObstacle = Math.Max(nextObstacle, b + minGap * 2);
                    continue;
                }
                switch (section.Kind)
                {
                    case SectionKind.Intro:
                    case SectionKind.Outro:
                        if (barBeat % 2 == 0) Dust(events, plan, b, lane + Math.Sin(b * 0.35) * 1.2);
                        if (section.Kind == SectionKind.Outro && barBeat == 0 && inSection < section.Bars * 2) Star(events, plan, random.Next(0, 20), b);
                        break;
                    case SectionKind.Verse:
                    {
                        var gap = Math.Max(minGap, (int)Math.Round(4 - 3 * d));
                        if (b >= nextObstacle && (barBeat % gap == 0 || gap == 1))
                        {
                            lane = Obstacle(events, plan, b, lane, d, hard, random);
                            nextObstacle = b + gap;
                        }
                        else if (barBeat % 2 == 1) Dust(events, plan, b, lane);
                        if (hard && barBeat == 2 && d > 0.6f) Star(events, plan, random.Next(0, 6), b);
                        break;
                    }
                    case SectionKind.Build:
                    {
                        var last = inSection >= section.Bars * SongPlan.BeatsPerBar - SongPlan.BeatsPerBar;
                        if (last)
                        {
                            if (barBeat == 0)
                            {
                                var length = plan.BeatMs(b + 3) - plan.BeatMs(b);
                                var cell = 9;
                                if (d > 0.5f) events.Add(new Event { typeOfEvent = EventType.MASHABLE, time = plan.BeatMs(b), zone = cell, id = (int)length });
                                else Hold(events, plan, b, 3, 8, 10);
                            }
                            break;
                        }
                        // A sweep up the grid: bottom row, middle row, top row.
                        if (barBeat % (d > 0.45f ? 1 : 2) == 0)
                        {
                            var row = inSection * 3 / Math.Max(1, section.Bars * SongPlan.BeatsPerBar - SongPlan.BeatsPerBar);
                            var column = inSection % 7;
                            Star(events, plan, Cell(2 - Math.Min(2, row), column), b);
                        }
                        break;
                    }
                    case SectionKind.Chorus:
                    {
                        var every = d > 0.5f ? 1 : 2;
                        if (inSection % every != 0) break;
                        var phrase = inSection / 8 % 4;
                        var step = inSection % 8;
                        var column = phrase % 2 == 0 ? step % 7 : 6 - step % 7;
                        var row = phrase switch { 0 => 1, 1 => 0, 2 => 2, _ => step % 3 };
                        Star(events, plan, Cell(row, column), b);
                        if (hard && barBeat == 0 && d > 0.55f) Star(events, plan, Cell(row, 6 - column), b);
                        if (hard && barBeat == 2 && b >= nextObstacle && d > 0.7f)
                        {
                            lane = Obstacle(events, plan, b, lane, d * 0.6f, hard, random);
                            nextObstacle = b + 4;
                        }
                        break;
                    }
                    case SectionKind.Break:
                        if (inSection % 8 == 0 && inSection + 2 < section.Bars * SongPlan.BeatsPerBar)
                            Hold(events, plan, b, 2, Cell(1, 1 + random.Next(0, 2)), Cell(1, 4 + random.Next(0, 2)));
                        else if (inSection % 8 == 4 && hard) Star(events, plan, Cell(0, random.Next(0, 7)), b);
                        else if (barBeat % 2 == 1) Dust(events, plan, b, lane);
                        break;
                }
            }
        }
        var end = plan.BeatMs(total) + 1000;
        events.Add(new Event { typeOfEvent = EventType.END, time = end });
        events.Sort((a, b) => a.time.CompareTo(b.time));
        return events;
    }

    /// <summary>Star cell number of a grid row (0 top) and column (0 left); the top middle cell does not exist.</summary>
    public static int Cell(int row, int column)
    {
        column = Math.Clamp(column, 0, 6);
        if (row <= 0)
        {
            if (column == 3) column = 2;
            return column > 3 ? column - 1 : column;
        }
        return row == 1 ? 6 + column : 13 + column;
    }

    private static void Star(List<Event> events, SongPlan plan, int cell, int beat) =>
        events.Add(new Event { typeOfEvent = EventType.STAR, time = plan.BeatMs(beat), zone = cell });

    private static void Hold(List<Event> events, SongPlan plan, int beat, int beats, int fromCell, int toCell) =>
        events.Add(new Event
        {
            typeOfEvent = EventType.STAR, time = plan.BeatMs(beat), zone = fromCell, scale = toCell,
            id = (int)(plan.BeatMs(beat + beats) - plan.BeatMs(beat)),
        });

    private static void Dust(List<Event> events, SongPlan plan, int beat, double lane) =>
        // Stardust is placed by road position, where lane k's centre is k - 0.5.
        events.Add(new Event { typeOfEvent = EventType.DUST, time = plan.BeatMs(beat), zone = (float)Math.Clamp(lane - 0.5, 0.5, 4.5) });

    /// <summary>Puts an obstacle in the rider's path and returns the lane the rider should take next.</summary>
    private static int Obstacle(List<Event> events, SongPlan plan, int beat, int lane, float d, bool hard, Random random)
    {
        var roll = random.NextDouble();
        var e = new Event { typeOfEvent = EventType.OBSTACLE, time = plan.BeatMs(beat), zone = lane, size = 1 };
        var next = lane <= 1 ? 2 : lane >= 5 ? 4 : lane + (random.Next(2) == 0 ? -1 : 1);
        if (hard && roll < 0.15 && d > 0.6f)
        {
            // A bar across the whole road: jump.
            e.typeOfObstacle = ObstacleType.CIRCLE;
            e.size = 5;
            e.zone = 3;
            next = lane;
        }
        else if (hard && roll < 0.3 && d > 0.5f)
        {
            // A block sliding across the road from one side.
            e.typeOfObstacle = random.Next(2) == 0 ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN;
            next = lane;
        }
        else if (roll < 0.25 + 0.3 * d && lane is > 1 and < 5)
        {
            // Two lanes blocked: step over to the free side.
            e.typeOfObstacle = ObstacleType.SQUARE;
            e.size = 2;
            e.zone = next < lane ? lane : lane - 1;
            next = next < lane ? lane - 1 : lane + 1;
            if (next < 1 || next > 5) next = 3;
        }
        else e.typeOfObstacle = roll < 0.6 ? ObstacleType.CIRCLE : ObstacleType.SQUARE;
        events.Add(e);
        return next;
    }

    public static string Duration(SongPlan plan) => ((int)Math.Ceiling(plan.LengthSeconds)).ToString(CultureInfo.InvariantCulture);
}
