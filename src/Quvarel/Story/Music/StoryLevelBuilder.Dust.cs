using Quvarel.Level;

namespace Quvarel.Story.Music;

// Stardust: trails that snake through the calm parts and lines that lead the rider to the safe lane.
public sealed partial class StoryLevelBuilder
{
    private void Dust()
    {
        var period = 12 + _random.Next(0, 3) * 4;
        var phase = _random.NextDouble() * Math.PI * 2;
        var amplitude = 0.8 + _random.NextDouble() * 0.7;
        var sections = _plan.Sections;
        for (var s = 0; s < sections.Length; s++)
        {
            var kind = sections[s].Kind;
            var start = SectionStart(s);
            var end = Math.Min(SectionEnd(s), PlayEnd);
            for (var h = Math.Max(start, FirstEventBeat * 2); h < end; h++)
            {
                if (!Allowed(Lesson.Dust, h)) continue;
                var calm = kind is SectionKind.Intro or SectionKind.Outro or SectionKind.Break;
                var wanted = kind switch
                {
                    _ when calm => h % 2 == 0 || _d.Hard && _d.Progress > 0.4f,
                    SectionKind.Verse => h % 2 == 1,
                    SectionKind.Chorus => h % 4 == 1,
                    _ => false,
                };
                if (!wanted) continue;
                var lane = RiderLane(h);
                if (lane == 0) continue;
                double pos = lane - 0.5;
                if (calm && !RoadBusy(h - 8, h + 8))
                    pos = Math.Clamp(pos + amplitude * Math.Sin(2 * Math.PI * (h - start) / period + phase), 0.5, 4.5);
                AddDust(h, pos);
            }
        }
        // A short line into the lane of each orb.
        foreach (var r in _road.Where(r => r.Kind == RoadKind.Orb))
            for (var k = 1; k <= 2; k++)
                if (Allowed(Lesson.Dust, r.Half - k)) AddDust(r.Half - k, r.LaneBefore - 0.5 + (r.LaneAfter - r.LaneBefore) * (3 - k) / 3.0);
    }

    private void AddDust(int h, double pos) =>
        // Stardust is placed by road position, where lane k's centre is k - 0.5.
        Add(new Event { typeOfEvent = EventType.DUST, time = Ms(h), zone = (float)Math.Clamp(pos, 0.5, 4.5) });
}
