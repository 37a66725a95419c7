using System.Globalization;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.DevTools;

/// <summary>
/// F3 writes the last drawn frame as "Screenshot_000.png", "Screenshot_001.png", … into the data folder's
/// "Screenshots" folder, never over an existing file, at a whole multiple of the screen resolution.
/// </summary>
public sealed class ScreenshotScript : Behaviour
{
    public const string FolderName = "Screenshots";

    public int screenshotSizeFactor = 1;
    public string screenshotBasename = "Screenshot_";
    public int startNumber;

    /// <summary>Where the frame comes from; the renderer's last frame unless replaced (tests).</summary>
    public Func<Texture2D?> capture = ScreenCapture.CaptureAsTexture;

    public static string Folder => Path.Combine(AppPaths.DataPath, FolderName);

    /// <summary>Adds the key to an object (the developer tools put it on the menu).</summary>
    public static ScreenshotScript Attach(GameObject go) => go.GetComponent<ScreenshotScript>() ?? go.AddComponent<ScreenshotScript>();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) TakeScreenshot();
    }

    /// <summary>The next free file name from <see cref="startNumber"/> on; the number is left on it.</summary>
    public string NextPath()
    {
        while (true)
        {
            var path = Path.Combine(Folder, FileName(startNumber));
            if (!File.Exists(path)) return path;
            startNumber++;
        }
    }

    public string FileName(int number) => screenshotBasename + number.ToString("000", CultureInfo.InvariantCulture) + ".png";

    /// <summary>Writes one screenshot; the written path, or null when there was no frame or the write failed.</summary>
    public string? TakeScreenshot()
    {
        var frame = capture();
        if (frame == null)
        {
            Logger.LogWarning("Screenshot: no frame has been drawn");
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            var path = NextPath();
            var image = Scale(frame, Math.Clamp(screenshotSizeFactor, 1, 8));
            if (!ImageCodec.SaveFile(image, path))
            {
                Logger.LogError("Screenshot: could not write " + path);
                return null;
            }
            startNumber++;
            Logger.Log("Screenshot: " + path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Screenshot not written: " + e.Message);
            return null;
        }
    }

    // The frame is what was drawn; a larger capture repeats each pixel. The screen's own alpha is dropped:
    // translucent panels leave it below 1, which would make the picture see-through.
    private static Texture2D Scale(Texture2D frame, int factor)
    {
        var big = new Texture2D(frame.Width * factor, frame.Height * factor);
        for (var y = 0; y < big.Height; y++)
        {
            var src = (y / factor * frame.Width) * 4;
            var dst = y * big.Width * 4;
            for (var x = 0; x < big.Width; x++)
            {
                Buffer.BlockCopy(frame.Pixels, src + x / factor * 4, big.Pixels, dst + x * 4, 3);
                big.Pixels[dst + x * 4 + 3] = 255;
            }
        }
        return big;
    }
}
