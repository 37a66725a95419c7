namespace Quvarel.Platform.Ui;

public enum ImageType
{
    Simple = 0,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,
    /// <summary>The sprite repeated at its own size.</summary>
    Tiled = 2,
    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
