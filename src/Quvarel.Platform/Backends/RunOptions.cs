namespace Quvarel.Platform.Backends;

/// <summary>How a run of the loop is bounded and what it records.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames (null: until quit or the window closes).</summary>
    public int? Frames { get; set; }
    /// <summary>Write a PNG of this frame and stop (window only).</summary>
    public int? ScreenshotFrame { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>PNGs of several frames of one run (window only); the run stops after the last.</summary>
    public List<(int Frame, string Path)> Screenshots { get; } = new();
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public string Title { get; set; } = "Quvarel";
    /// <summary>Called once after the first frame has been drawn (start-up timing).</summary>
    public Action<int>? AfterFrame { get; set; }
    /// <summary>Saves go to the writer thread for the run (the game's own runs); tests' runs write in place.</summary>
    public bool BackgroundSaves { get; set; }
}
