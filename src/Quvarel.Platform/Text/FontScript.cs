namespace Quvarel.Platform.Text;

/// <summary>A writing system that may need a font of its own.</summary>
public enum FontScript
{
    Latin = 0,
    Greek = 1,
    Cyrillic = 2,
    Arabic = 3,
    Hebrew = 4,
    Japanese = 5,
    Korean = 6,
    ChineseSimplified = 7,
    ChineseTraditional = 8,
}
