using Quvarel.Level;

namespace Quvarel.Creator.Generator;

/// <summary>
/// Passes the generator's items on to the editor, leaving out stardust under a wall that cannot be jumped (a back
/// obstacle or a crossing close in time over its lane): such a grain could only be caught by being hit.
/// </summary>
public sealed class RideableDust(IGeneratorEditor editor) : IGeneratorEditor
{
    /// <summary>How close in time (ms) a wall must be to a grain to rule it out.</summary>
    public const int Reach = 150;

    private readonly List<(int Time, int Column, int Size, bool Crossing)> walls = [];

    public void AddObstacle(int column, int timecode, TypeObstacle type, int id, int size)
    {
        if (type is TypeObstacle.square or TypeObstacle.triangle or TypeObstacle.triangleDown)
            walls.Add((timecode, column, size, type != TypeObstacle.square));
        editor.AddObstacle(column, timecode, type, id, size);
    }

    public void AddStardust(float column, int timecode)
    {
        if (!UnderWall(column, timecode)) editor.AddStardust(column, timecode);
    }

    public void AddStar(int timecode, int slot, float duration, int endSlot) => editor.AddStar(timecode, slot, duration, endSlot);
    public void AddLandscape(int column, int timecode, TypeObstacle type, int id) => editor.AddLandscape(column, timecode, type, id);
    public void AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked) => editor.AddOther(column, timecode, custom, value, locked);

    private bool UnderWall(float position, int timecode)
    {
        foreach (var (time, column, size, crossing) in walls)
        {
            if (Math.Abs(time - timecode) > Reach) continue;
            // A crossing sweeps one half of the road, the middle lane included.
            if (crossing)
            {
                if (column < 3 ? position < 3.1f : position > 1.9f) return true;
                continue;
            }
            // A back obstacle of size 2 covers its lane and the next (lane centres are at 0.5 .. 4.5).
            float centre = column - 0.5f + (size > 1 ? 0.5f : 0f);
            float half = size > 1 ? 1f : 0.5f;
            if (Math.Abs(position - centre) < half + 0.15f) return true;
        }
        return false;
    }
}
