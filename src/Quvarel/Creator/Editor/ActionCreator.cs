using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>One entry of an undo step. A move keeps the item as it was in <c>item</c> and the live one in <c>moved</c>.</summary>
public readonly record struct ActionCreator(ActionCreator.TypeAction typeAction, TypeItem typeItem, Item item, Item? moved = null)
{
    public enum TypeAction { remove = 0, add = 1, removeArea = 2, addArea = 3, move = 4 }
}
