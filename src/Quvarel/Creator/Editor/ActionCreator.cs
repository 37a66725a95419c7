using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>One entry of an undo step.</summary>
public readonly record struct ActionCreator(ActionCreator.TypeAction typeAction, TypeItem typeItem, Item item)
{
    public enum TypeAction { remove = 0, add = 1, removeArea = 2, addArea = 3 }
}
