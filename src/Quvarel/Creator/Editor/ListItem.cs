using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>A clipboard entry or one item of an undo step.</summary>
public readonly record struct ListItem(TypeItem type, Item item);
