using Quvarel.Level;

namespace Quvarel.Story.Music;

// The kit's scenery beside the road: small props on the beat, tall ones on the bars, movers in the loud parts and a
// giant at the start and at every chorus and break.
public sealed partial class StoryLevelBuilder
{
    // Decor places 1 to 5: far left, just left of the road, the road itself, just right, far right.
    private const int FarLeft = 1, NearLeft = 2, NearRight = 4, FarRight = 5;

    private void Scenery()
    {
        var side = _random.Next(2) == 0;
        var every = 2 + _random.Next(2);
        Giant(4, FarRight);
        var sections = _plan.Sections;
        for (var s = 0; s < sections.Length; s++)
        {
            var section = sections[s];
            var start = SectionStart(s);
            var end = SectionEnd(s);
            if (s > 0 && section.Kind is SectionKind.Chorus or SectionKind.Break) Giant(start, side ? FarLeft : FarRight);
            for (var h = start; h < end; h += 2)
            {
                var beat = (h - start) / 2;
                var loud = section.Energy >= 0.75f;
                if (beat % (loud ? 1 : every) == 0)
                {
                    side = !side;
                    Element(h, side ? NearLeft : NearRight, ObstacleType.CIRCLE);
                }
                if (beat % 4 == 0) Element(h, side ? FarRight : FarLeft, ObstacleType.SQUARE);
                if (loud && beat % 8 == 2) Element(h, side ? FarLeft : FarRight, ObstacleType.TRIANGLE_UP);
            }
        }
    }

    private void Element(int h, int place, ObstacleType shape) =>
        Add(new Event { typeOfEvent = EventType.ELEMENT, time = Ms(h), zone = place, typeOfObstacle = shape });

    private void Giant(int h, int place) =>
        Add(new Event { typeOfEvent = EventType.BIG_ELEMENT, time = Ms(h), zone = place, bigElement = 0 });
}
