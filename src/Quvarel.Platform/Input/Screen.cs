/*
 * Keeps one shared size and density, which SetSize replaces together before raising SizeChanged,
 * so handlers read the new values.
 */
namespace Quvarel.Platform.Input;

/// <summary>Size of the game's screen in pixels (the letterboxed view inside the window) and its density.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;
    public static float Dpi { get; private set; } = 160f;

    public static event Action? SizeChanged;

    public static void SetSize(int width, int height, float dpi = 160f)
    {
        // Clamped before the comparison, so a repeated SetSize(0, 0) matches the stored 1 by 1 and
        // raises nothing.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && dpi == Dpi) return;
        Width = width;
        Height = height;
        Dpi = dpi;
        SizeChanged?.Invoke();
    }

    /// <summary>
    /// Restores the defaults without raising SizeChanged; subscribers stay attached.
    /// </summary>
    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
        Dpi = 160f;
    }
}
