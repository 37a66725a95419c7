/*
 * Contract between level generation and whatever takes its items, implemented both by the final
 * collector and by filters that wrap another editor; timecodes are in milliseconds.
 */
using Quvarel.Level;

namespace Quvarel.Creator.Generator;

/// <summary>The editor operations the generator adds its items through.</summary>
public interface IGeneratorEditor
{
    void AddObstacle(int column, int timecode, TypeObstacle type, int id, int size);
    void AddStar(int timecode, int slot, float duration, int endSlot);
    void AddStardust(float column, int timecode);
    void AddLandscape(int column, int timecode, TypeObstacle type, int id);
    void AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked);
}
