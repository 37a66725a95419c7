namespace Quvarel.Creator.Editor;

/// <summary>The kind of a creator item and the list it lives in.</summary>
public enum TypeItem
{
    obstacle = 0,
    other = 1,
    landscape = 2,
    star = 3,
    stardust = 4,
    mashableStar = 5,
}
