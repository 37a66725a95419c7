namespace Quvarel.Platform.Ui;

/// <summary>
/// Sizes an object offers to layout groups and size fitters. A negative value means "no opinion"; among several
/// elements on one object the highest priority with an opinion wins (the largest value among equal priorities).
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
