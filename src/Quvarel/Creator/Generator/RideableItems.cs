using Quvarel.Level;

namespace Quvarel.Creator.Generator;

/// <summary>
/// Holds the generator's obstacles and stardust until the export ends, then passes on only what a rider riding lane
/// centres can take: an obstacle over an orb's lane close to it goes (the orb is the prize, and jumping over a wall
/// beside it would jump the orb too); stardust under a wall that cannot be cleared goes (a back obstacle, a crossing,
/// or a front obstacle too soon after the last one jumped). Stars, decor and events pass at once.
/// </summary>
public sealed class RideableItems(IGeneratorEditor editor) : IGeneratorEditor
{
    /// <summary>How close in time (ms) a wall must be to a grain to rule it out.</summary>
    public const int Reach = 150;
    /// <summary>
    /// How far (ms) from its time an obstacle meets the rider: the level places a kit's obstacle by its face, about
    /// 3 units (0.15 s at the generated speed) off its time, nearer for a front obstacle and further for a back one
    /// coming from behind. A crossing meets the rider on its time.
    /// </summary>
    public const int HitShift = 150;
    /// <summary>How close in time (ms) an obstacle over an orb's lane may come to it: a lane change or a jump away.</summary>
    public const int OrbReach = 400;
    /// <summary>
    /// Time (ms) from one jump to the next: the jump itself with a frame to spare and the lead before the next one's
    /// airborne part. A front obstacle over the trail sooner than this after the last one jumped cannot be jumped.
    /// </summary>
    public const int JumpCycle = 750;
    /// <summary>Obstacles over the trail this close (ms) to the first of a jump are cleared by the same jump.</summary>
    public const int SameJump = 100;

    private readonly List<Item> items = [];

    public void AddObstacle(int column, int timecode, TypeObstacle type, int id, int size) =>
        items.Add(new Item(false, column, timecode, type, id, size));

    public void AddStardust(float column, int timecode) => items.Add(new Item(true, column, timecode, TypeObstacle.none, 0, 1));

    public void AddStar(int timecode, int slot, float duration, int endSlot) => editor.AddStar(timecode, slot, duration, endSlot);
    public void AddLandscape(int column, int timecode, TypeObstacle type, int id) => editor.AddLandscape(column, timecode, type, id);
    public void AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked) => editor.AddOther(column, timecode, custom, value, locked);

    /// <summary>Sorts out what can be ridden and adds it to the editor, in the order it was generated.</summary>
    public void Flush()
    {
        var orbs = items.Where(i => i.IsOrb).ToList();
        foreach (var o in items.Where(i => i is { Dust: false, IsOrb: false }))
            if (orbs.Any(orb => Near(o, orb, OrbReach) && o.Covers(orb.Position))) o.Dropped = true;

        // Front obstacles over the trail must be jumped; one that comes too soon after the jump before is a wall.
        var dust = items.Where(i => i.Dust).ToList();
        var jumpFrom = int.MinValue / 2;
        foreach (var o in items.Where(i => i is { Dust: false, IsOrb: false, Dropped: false } && i.Jumpable).OrderBy(i => i.Time))
        {
            if (!dust.Any(d => Near(o, d, Reach) && o.Covers(d.Position))) continue;
            if (o.Time - jumpFrom <= SameJump) continue;
            if (o.Time - jumpFrom >= JumpCycle) jumpFrom = o.Time;
            else o.Wall = true;
        }
        var walls = items.Where(i => i is { Dust: false, IsOrb: false, Dropped: false } && (i.Wall || !i.Jumpable)).ToList();
        foreach (var d in dust)
            if (walls.Any(w => Near(w, d, Reach) && w.Covers(d.Position))) d.Dropped = true;

        foreach (var i in items)
        {
            if (i.Dropped) continue;
            if (i.Dust) editor.AddStardust(i.Position, i.Time);
            else editor.AddObstacle(i.Column, i.Time, i.Type, i.Id, i.Size);
        }
        items.Clear();
    }

    /// <summary>Whether <paramref name="other"/> comes within <paramref name="reach"/> of the time the obstacle meets the rider.</summary>
    private static bool Near(Item obstacle, Item other, int reach) => Math.Abs(other.Time - obstacle.HitTime) <= reach;

    private sealed class Item(bool dust, float column, int time, TypeObstacle type, int id, int size)
    {
        public readonly bool Dust = dust;
        public readonly float Position = dust ? column : column - 0.5f;
        public readonly int Column = (int)column;
        public readonly int Time = time;
        public readonly TypeObstacle Type = type;
        public readonly int Id = id;
        public readonly int Size = size;
        public bool Dropped, Wall;

        public bool IsOrb => !Dust && Type == TypeObstacle.circle && Id is >= SeqExport.FirstOrbId and < SeqExport.FirstOrbId + 3;
        public bool Jumpable => Type == TypeObstacle.circle;
        public int HitTime => Type switch
        {
            TypeObstacle.circle => Time - HitShift,
            TypeObstacle.square => Time + HitShift,
            _ => Time,
        };

        /// <summary>Whether a rider at <paramref name="position"/> (lane n centred at n − 0.5) meets it.</summary>
        public bool Covers(float position)
        {
            // A crossing sweeps one half of the road, the middle lane included.
            if (Type is TypeObstacle.triangle or TypeObstacle.triangleDown) return Column < 3 ? position < 3.1f : position > 1.9f;
            if (Size >= 5) return true;
            // Size 2 covers its lane and the next; a little margin so a grain on the lane's edge counts.
            float centre = Column - 0.5f + (Size > 1 ? 0.5f : 0f);
            float half = Size > 1 ? 1f : 0.5f;
            return Math.Abs(position - centre) < half + 0.15f;
        }
    }
}
