/*
 * Holds the element lists of a kit and hands out single elements from them, either by index or at
 * random. The Specific and Random methods are thin wrappers: they choose a list, directly or by
 * size through FrontList and BackList, and pass it to Specific or RandomOf, which do the bounds
 * handling. Load replaces the arrays with the asset's elements, and until then they are empty, so
 * a picker logs a warning and returns null. Callers must accept null in any case, since list
 * entries may be null too.
 */
using Quvarel.Core;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>A kit's element lists and the pickers road objects use.</summary>
public partial class Kit
{
    public KitElementAsset?[] GiantElement = [];
    public KitElementAsset?[] ObstaclesBackMedium = [];
    public KitElementAsset?[] ObstaclesBackSmall = [];
    public KitElementAsset?[] ObstaclesFrontLarge = [];
    public KitElementAsset?[] ObstaclesFrontMedium = [];
    public KitElementAsset?[] ObstaclesFrontSmall = [];
    public KitElementAsset?[] ObstaclesMoving = [];
    public KitElementAsset?[] PropLarge = [];
    public KitElementAsset?[] PropMoving = [];
    public KitElementAsset?[] PropSmall = [];
    /// <summary>The kit's shadow sprite under road objects; may be none.</summary>
    public Sprite? shadow;

    public KitElementAsset? SpecificSmallObstacle(int index, int size) => Specific(FrontList(size), index, "Obstacle index out of range! ");
    public KitElementAsset? RandomSmallObstacle(int size) => RandomOf(FrontList(size));
    public KitElementAsset? SpecificBigObstacle(int index, int size) => Specific(BackList(size), index, "Obstacle index out of range! ");
    public KitElementAsset? RandomBigObstacle(int size) => RandomOf(BackList(size));
    public KitElementAsset? SpecificMovingObstacle(int index) => Specific(ObstaclesMoving, index, "Moving obstacle index out of range! ");
    public KitElementAsset? RandomMovingObstacle() => RandomOf(ObstaclesMoving);
    public KitElementAsset? SpecificPropSmall(int index) => Specific(PropSmall, index, "Prop small index out of range! ");
    public KitElementAsset? RandomPropSmall() => RandomOf(PropSmall);
    public KitElementAsset? SpecificPropLarge(int index) => Specific(PropLarge, index, "Prop large out of range! ");
    /// <summary>
    /// Draws from PropLarge, the same list that SpecificPropLarge indexes; there is no separate
    /// medium list.
    /// </summary>
    public KitElementAsset? RandomPropMedium() => RandomOf(PropLarge);
    public KitElementAsset? SpecificPropMoving(int index) => Specific(PropMoving, index, "Prop moving index out of range! ");
    public KitElementAsset? RandomPropMoving() => RandomOf(PropMoving);
    public KitElementAsset? SpecificGiantElement(int index) => Specific(GiantElement, index, "Big Element index out of range! ");
    public KitElementAsset? RandomGiant() => RandomOf(GiantElement);

    /// <summary>
    /// Only 5 and 2 have lists of their own; another size, such as 1 or 3, falls to the small list.
    /// </summary>
    private KitElementAsset?[] FrontList(int size) => size switch
    {
        5 => ObstaclesFrontLarge,
        2 => ObstaclesFrontMedium,
        _ => ObstaclesFrontSmall,
    };

    /// <summary>
    /// There is no large back list, so size 5 gives the small one here, whereas FrontList gives the
    /// large one.
    /// </summary>
    private KitElementAsset?[] BackList(int size) => size == 2 ? ObstaclesBackMedium : ObstaclesBackSmall;

    /// <summary>An index out of range gives element 0; an empty list gives none, with a warning.</summary>
    private static KitElementAsset? Specific(KitElementAsset?[] list, int index, string warning)
    {
        if (list.Length == 0)
        {
            Logger.LogWarning(warning + index);
            return null;
        }
        // Negative indexes are checked as well: with three elements, both -1 and 3 give list[0].
        return index >= 0 && index < list.Length ? list[index] : list[0];
    }

    private static KitElementAsset? RandomOf(KitElementAsset?[] list)
    {
        // This must come before the draw: Next(0) returns 0, and reading list[0] of an empty array
        // would throw.
        if (list.Length == 0)
        {
            Logger.LogWarning("Array is empty");
            return null;
        }
        return list[KitElementAsset.Random.Next(list.Length)];
    }
}
