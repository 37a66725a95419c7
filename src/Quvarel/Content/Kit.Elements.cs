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

    public KitElementAsset? SpecificSmallObstacle(int index, int size) => Specific(FrontList(size), index);
    public KitElementAsset? RandomSmallObstacle(int size) => RandomOf(FrontList(size));
    public KitElementAsset? SpecificBigObstacle(int index, int size) => Specific(BackList(size), index);
    public KitElementAsset? RandomBigObstacle(int size) => RandomOf(BackList(size));
    public KitElementAsset? SpecificMovingObstacle(int index) => Specific(ObstaclesMoving, index);
    public KitElementAsset? RandomMovingObstacle() => RandomOf(ObstaclesMoving);
    public KitElementAsset? SpecificPropSmall(int index) => Specific(PropSmall, index);
    public KitElementAsset? RandomPropSmall() => RandomOf(PropSmall);
    public KitElementAsset? SpecificPropLarge(int index) => Specific(PropLarge, index);
    public KitElementAsset? RandomPropMedium() => RandomOf(PropLarge);
    public KitElementAsset? SpecificPropMoving(int index) => Specific(PropMoving, index);
    public KitElementAsset? RandomPropMoving() => RandomOf(PropMoving);
    public KitElementAsset? SpecificGiantElement(int index) => Specific(GiantElement, index);
    public KitElementAsset? RandomGiant() => RandomOf(GiantElement);

    private KitElementAsset?[] FrontList(int size) => size switch
    {
        5 => ObstaclesFrontLarge,
        2 => ObstaclesFrontMedium,
        _ => ObstaclesFrontSmall,
    };

    private KitElementAsset?[] BackList(int size) => size == 2 ? ObstaclesBackMedium : ObstaclesBackSmall;

    /// <summary>An index out of range gives element 0; an empty list gives none, with a warning.</summary>
    private KitElementAsset? Specific(KitElementAsset?[] list, int index)
    {
        if (list.Length == 0)
        {
            Logger.LogWarning("Kit " + name + ": no element in this list");
            return null;
        }
        return index >= 0 && index < list.Length ? list[index] : list[0];
    }

    private static KitElementAsset? RandomOf(KitElementAsset?[] list) =>
        list.Length == 0 ? null : list[KitElementAsset.Random.Next(list.Length)];
}
