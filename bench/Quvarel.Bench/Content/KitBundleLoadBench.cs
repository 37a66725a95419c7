using BenchmarkDotNet.Attributes;
using Quvarel.Content;
using Quvarel.Platform.Backends.Raylib.Imaging;
using Quvarel.Platform.Backends.Raylib.Rendering;
using Quvarel.Platform.Bundles;
using Quvarel.Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Quvarel.Bench.Content;

/// <summary>
/// Loading one kit as a level does: open the kit bundle and its two texture bundles, read the kit definition,
/// decode every picture and, with a display, upload them to the GPU through the window's renderer.
/// Needs the set-up's content folder (tools/KitPainter). Goal: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class KitBundleLoadBench
{
    private byte[] _kit = [], _own = [], _shared = [];
    private RaylibRenderer? _renderer;

    [Params(false, true)]
    public bool Upload;

    [GlobalSetup]
    public void Setup()
    {
        ImageCodec.Current = new RaylibImageCodec();
        var folder = ContentSettings.ResolveFolder("content/bundles");
        string Read(string name) => Path.Combine(folder, name);
        if (!File.Exists(Read("kit01b"))) throw new InvalidOperationException("no kit bundles in " + folder + ": run tools/KitPainter first");
        _kit = File.ReadAllBytes(Read("kit01b"));
        _own = File.ReadAllBytes(Read("texture01b"));
        _shared = File.ReadAllBytes(Read("texture01"));
        if (Upload)
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("uploading needs a display (run under xvfb-run)");
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
            RL.InitWindow(64, 64, "bench");
            _renderer = new RaylibRenderer();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_renderer != null) RL.CloseWindow();
    }

    [Benchmark]
    public int LoadKit()
    {
        var bundles = new List<AssetBundle>
        {
            AssetBundle.Load("kit01b", _kit, out _)!,
            AssetBundle.Load("texture01b", _own, out _)!,
            AssetBundle.Load("texture01", _shared, out _)!,
        };
        var asset = KitAsset.FromBundles(bundles, "Kits/01B_CitySunset/01B_CitySunset.kit")!;
        var kit = new Kit(asset);
        var pixels = 0;
        foreach (var b in bundles)
            foreach (var name in b.AssetNames(BundleAssetType.Texture))
            {
                var t = b.LoadTexture(name)!;
                pixels += t.Width * t.Height;
                if (_renderer != null)
                {
                    // Uploaded as the window does, then released at once so runs do not pile up GPU memory.
                    RL.UnloadTexture(_renderer.Upload(t));
                    t.NativeHandle = null;
                }
            }
        foreach (var b in bundles) b.Unload(true);
        return pixels + kit.ObstaclesFrontSmall.Length;
    }
}
