using Quvarel.Level;

namespace Quvarel.Story.Music;

// The road: obstacles on the drums' accents, the three orbs, and the lane the rider has to be in at every moment.
public sealed partial class StoryLevelBuilder
{
    private enum RoadKind { Single, Beside, Double, Jump, Crossing, Orb }

    /// <summary>One thing on the road: when, where the rider is before and after it, and what it is.</summary>
    private readonly record struct RoadItem(int Half, int LaneBefore, int LaneAfter, RoadKind Kind);

    private readonly List<RoadItem> _road = new();

    private int _lane = 3;
    private int _lastRoad = int.MinValue / 2;
    private int _roadCalmUntil;

    // Eight-beat accent patterns of the verses, as half beats of two bars: kicks, kick and snare, a syncopated push.
    private static readonly int[][] VersePatterns =
    [
        [0, 4, 8, 12],
        [0, 8],
        [0, 6, 8, 14],
        [0, 4, 10],
        [2, 8, 12],
        [0, 3, 8, 11],
        [0, 4, 8, 11, 14],
        [0, 2, 8, 10],
    ];

    private void Road()
    {
        var total = _plan.TotalBeats;
        var orbs = new[] { total / 5, total / 2, total * 4 / 5 }.Select(b => b * 2).ToArray();
        var sections = _plan.Sections;
        for (var s = 0; s < sections.Length; s++)
        {
            var section = sections[s];
            var start = SectionStart(s);
            var end = Math.Min(SectionEnd(s), PlayEnd);
            var pattern = VersePatterns[0];
            for (var h = Math.Max(start, FirstEventBeat * 2); h < end; h++)
            {
                var inSection = h - start;
                var orb = Array.IndexOf(orbs, h);
                if (orb >= 0)
                {
                    Orb(h, orb);
                    continue;
                }
                if (!Allowed(Lesson.Steer, h)) continue;
                // A new accent pattern every two bars, chosen by the song's own dice.
                if (inSection % 16 == 0) pattern = VersePatterns[_random.Next(VersePatterns.Length)];
                var phraseHalf = inSection % 16;
                var wanted = section.Kind switch
                {
                    SectionKind.Verse => pattern.Contains(phraseHalf) && (_d.Hard || phraseHalf % 2 == 0 || _d.Progress > 0.45f),
                    SectionKind.Intro => (_d.Hard || _d.Progress >= 0.5f || _d.Lessons.Contains(Lesson.Steer)) && inSection >= (SectionEnd(s) - start) / 2 && phraseHalf % 8 == 0,
                    SectionKind.Build => _d.Hard && phraseHalf % 8 == 0 && h < SectionEnd(s) - 8,
                    SectionKind.Chorus => _d.ChorusObstacles && (_d.Hard ? phraseHalf % 4 == 0 : phraseHalf % 8 == 0),
                    SectionKind.Break => _d.Hard && _d.Progress > 0.5f && phraseHalf == 0,
                    _ => inSection < (SectionEnd(s) - start) / 2 && phraseHalf % 8 == 0 && _d.Progress > 0.3f,
                };
                // Lesson levels leave the road quiet around each tutorial cue so the cue can be read.
                if (IsLessonStart(Lesson.Jump, h)) { Place(h, RoadKind.Jump); continue; }
                if (IsLessonStart(Lesson.Steer, h)) { Place(h, RoadKind.Single); continue; }
                if (!wanted || h < _roadCalmUntil || QuietForCue(h)) continue;
                var gap = Seconds(h - _lastRoad);
                if (gap < _d.MinObstacleGap) continue;
                Place(h, Choose(h, gap));
            }
        }
    }

    private bool QuietForCue(int h)
    {
        foreach (var lesson in _d.Lessons)
        {
            var at = _from[lesson];
            if (lesson == Lesson.Steer) continue;
            if (h > at - 14 && h < at + 2) return true;
        }
        return false;
    }

    private RoadKind Choose(int h, double gap)
    {
        var r = _random.NextDouble();
        if (Turning(h)) return RoadKind.Beside;
        if (Allowed(Lesson.Jump, h) && r < _d.JumpShare && gap >= 0.8) return RoadKind.Jump;
        r -= _d.JumpShare;
        if (r < _d.CrossingShare && gap >= 1.1) return RoadKind.Crossing;
        r -= _d.CrossingShare;
        if (r < _d.DoubleShare && _lane is > 1 and < 5) return RoadKind.Double;
        return _random.NextDouble() < _d.ForcedMoveShare ? RoadKind.Single : RoadKind.Beside;
    }

    private int Toward(int lane)
    {
        // One lane over, to the side with more road, or either side in the middle.
        if (lane <= 1) return 2;
        if (lane >= 5) return 4;
        if (lane == 3) return _random.Next(2) == 0 ? 2 : 4;
        return _random.NextDouble() < 0.65 ? (lane < 3 ? lane + 1 : lane - 1) : (lane < 3 ? lane - 1 : lane + 1);
    }

    private void Place(int h, RoadKind kind)
    {
        var before = _lane;
        var e = new Event { typeOfEvent = EventType.OBSTACLE, time = Ms(h), zone = _lane, size = 1, typeOfObstacle = ObstacleType.CIRCLE };
        switch (kind)
        {
            case RoadKind.Single:
                _lane = Toward(_lane);
                break;
            case RoadKind.Beside:
            {
                // On a neighbouring lane: the beat is marked without asking for a move.
                var side = Toward(_lane);
                e.zone = side;
                e.typeOfObstacle = _random.Next(3) == 0 ? ObstacleType.SQUARE : ObstacleType.CIRCLE;
                break;
            }
            case RoadKind.Double:
            {
                // Two lanes closed, the rider's and one beside it: step to the other side.
                var goLeft = _lane == 4 || _lane != 2 && _random.Next(2) == 0;
                e.typeOfObstacle = ObstacleType.SQUARE;
                e.size = 2;
                e.zone = goLeft ? _lane : _lane - 1;
                _lane = goLeft ? _lane - 1 : _lane + 1;
                break;
            }
            case RoadKind.Jump:
                // A bar across the whole road.
                e.zone = 3;
                e.size = 5;
                _roadCalmUntil = h + (int)Math.Ceiling(1.2 / (_plan.BeatSeconds / 2));
                break;
            case RoadKind.Crossing:
            {
                // A crosser sweeps one half of the road; the rider waits on the other half.
                var up = _lane >= 4 || _lane == 3 && _random.Next(2) == 0;
                e.typeOfObstacle = up ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN;
                e.zone = up ? 1 : 5;
                if (up && _lane < 4) _lane = 4;
                if (!up && _lane > 2) _lane = 2;
                _roadCalmUntil = h + (int)Math.Ceiling(1.0 / (_plan.BeatSeconds / 2));
                break;
            }
        }
        Add(e);
        _road.Add(new RoadItem(h, before, _lane, kind));
        _lastRoad = h;
    }

    private void Orb(int h, int index)
    {
        // The three collectible orbs sit one lane over, away from any obstacle, with stardust leading to them.
        var clear = _road.Count == 0 || Seconds(h - _road[^1].Half) >= 1.0;
        var at = clear ? h : h + 4;
        var before = _lane;
        _lane = Toward(_lane);
        Add(new Event { typeOfEvent = EventType.OBSTACLE, typeOfObstacle = ObstacleType.CIRCLE, time = Ms(at), zone = _lane, id = 11 + index });
        _road.Add(new RoadItem(at, before, _lane, RoadKind.Orb));
        _lastRoad = at;
        _roadCalmUntil = at + (int)Math.Ceiling(1.0 / (_plan.BeatSeconds / 2));
    }

    /// <summary>The lane the rider is in at a half beat, or 0 when the rider is moving or something is on the road then.</summary>
    private int RiderLane(int h)
    {
        var lane = 3;
        for (var i = 0; i < _road.Count; i++)
        {
            var r = _road[i];
            if (r.Half > h)
            {
                // Before a move the rider needs a beat to change lanes.
                var moves = r.LaneAfter != r.LaneBefore || r.Kind == RoadKind.Orb;
                var lead = r.Kind is RoadKind.Jump or RoadKind.Crossing ? 3 : moves ? 2 : 1;
                if (h >= r.Half - lead) return 0;
                return lane;
            }
            if (h <= r.Half + (r.Kind is RoadKind.Jump or RoadKind.Crossing ? 2 : 0)) return 0;
            lane = r.LaneAfter;
        }
        return lane;
    }

    private bool RoadBusy(int from, int to) => _road.Any(r => r.Half >= from && r.Half <= to);
}
