using System.Collections;
using System.Globalization;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;

namespace Quvarel.Content;

/// <summary>
/// Developer scene: two kits on a stand-alone road. Kit A is shown at start; F1 switches to the other kit with the
/// level's timed transition, F2 re-reads both kits' metadata. Every road value comes from the metadata: tilings,
/// scroll factors, scales, offsets, tilts, side curves and curvature (a kit without metadata keeps its own road
/// settings, since our road pieces have their own sizes).
/// </summary>
public sealed class KitPreviewer : Behaviour
{
    public KitAsset? kitA, kitB;
    /// <summary>Catalogue numbers of the two kits, loaded from their bundles when no asset is set.</summary>
    public int kitNumberA = 1, kitNumberB = 37;
    public Kit[] kits = [new Kit(), new Kit()];
    public bool currentKit = true;
    public bool firstKit = true;
    public float CrossfadeTextureDuration = 2.2f;
    public double kitTime;
    public Text? debugText;
    /// <summary>The level controller whose kit transition the previewer plays (kept inactive: no level runs).</summary>
    public GameplayEngine? engine;
    /// <summary>The background layers' and colour switch's animators, which play the kits' clips by name here.</summary>
    public KitLayerAnimation? layers;
    public Gameplay.Visuals.ColorSwitch? colorSwitch;
    public bool ready;

    public Kit Current => kits[currentKit ? 0 : 1];

    protected override void Start() => StartCoroutine(Prepare());

    private IEnumerator Prepare()
    {
        var bundles = AssetBundleManager.Instance;
        if (bundles != null)
        {
            if (kitA == null) yield return LoadAsset(bundles, kitNumberA, a => kitA = a);
            if (kitB == null) yield return LoadAsset(bundles, kitNumberB, b => kitB = b);
        }
        ReloadKits();
        ApplyKit();
        ready = true;
    }

    private static IEnumerator LoadAsset(AssetBundleManager bundles, int number, Action<KitAsset?> done)
    {
        var row = ListKitBundle.Instance.Row(number);
        if (row == null) yield break;
        var k = new Kit();
        yield return bundles.LoadKit(row.bundleName, row.internalPath, k, true);
        yield return bundles.UnloadBundle(row.bundleName);
        done(k.asset);
    }

    protected override void Update()
    {
        if (!ready) return;
        if (debugText != null) debugText.Value = (Time.UnscaledTime - kitTime).ToString("N2", CultureInfo.InvariantCulture);
        if (Input.GetKeyDown(Key.F1)) ChangeKit();
        if (Input.GetKeyDown(Key.F2)) ReloadKits();
    }

    public void ChangeKit()
    {
        currentKit = !currentKit;
        ApplyKit();
    }

    /// <summary>Builds both kits again, parsing their metadata anew; nothing changes on screen until the next switch.</summary>
    public void ReloadKits()
    {
        kits = [Build(kitA, kitNumberA), Build(kitB, kitNumberB)];
        foreach (var k in kits) FromMetadata(k);
    }

    private static Kit Build(KitAsset? asset, int number)
    {
        // Road settings taken from the metadata go into the kit's own settings objects, never the asset's.
        return asset == null ? BuiltInKits.Make(number) : new Kit(asset) { kitNumber = number };
    }

    public void ApplyKit()
    {
        var kit = Current;
        CrossfadeTextureDuration = kit.transitionDuration;
        kitTime = Time.UnscaledTime;
        if (engine != null)
        {
            engine.kits = kits;
            engine.nextKitQueue.Clear();
            engine.kitIndex = currentKit ? 0 : 1;
            engine.firstKit = firstKit;
            engine.socialLevel = false;
            engine.ApplyKit(0, CrossfadeTextureDuration);
        }
        PlayAnimations(kit);
        firstKit = false;
    }

    /// <summary>The kit's colour animation, then the background animations of the set in use by their plain names.</summary>
    private void PlayAnimations(Kit kit)
    {
        if (layers?.colorAnim is { } colour)
        {
            KitLayerAnimation.UsePlain(colour, kit);
            colorSwitch?.PlayAnim(kit.ColorAnimation);
        }
        if (layers == null) return;
        var m = kit.kitMetadata;
        var meta = m != null && m.HasMetadata;
        var (bg, close, far) = layers.Set(engine?.AnimationIndex ?? 0);
        PlayAnimation(bg, kit, meta ? m!.GetBackground("Animation", "Scrolling_fond_2048x2048") : "Scrolling_fond_2048x2048");
        PlayAnimation(close, kit, meta ? m!.GetBackground("AnimationClose", KitLayerAnimation.EmptyState) : KitLayerAnimation.EmptyState);
        PlayAnimation(far, kit, meta ? m!.GetBackground("AnimationFar", KitLayerAnimation.EmptyState) : KitLayerAnimation.EmptyState);
    }

    /// <summary>Plays a state from its start when the animator's first layer has it; else logs it.</summary>
    public static void PlayAnimation(Animator? animator, Kit kit, string name)
    {
        if (animator == null) return;
        KitLayerAnimation.UsePlain(animator, kit);
        var layer = animator.Controller?.Layers.FirstOrDefault();
        if (layer == null || layer.IndexOf(name) < 0)
        {
            Logger.LogError("Animation not found: " + name);
            return;
        }
        animator.Play(name, 0, 0f);
    }

    /// <summary>Turns a kit's metadata into the road settings the transition applies.</summary>
    public static void FromMetadata(Kit kit)
    {
        var m = kit.kitMetadata;
        if (m == null || !m.HasMetadata) return;
        (string Key, RoadConfig Conf)[] pieces =
        [
            ("Center", kit.roadCenterConf = new RoadConfig()), ("Left", kit.roadLeftConf = new RoadConfig()), ("Right", kit.roadRightConf = new RoadConfig()),
            ("BorderLeft", kit.borderLeftConf = Keep(kit.borderLeftConf)), ("BorderRight", kit.borderRightConf = Keep(kit.borderRightConf)),
            ("NoBorderLeft", kit.noBorderLeftConf = new RoadConfig()), ("NoBorderRight", kit.noBorderRightConf = new RoadConfig()),
        ];
        foreach (var (key, conf) in pieces)
        {
            var e = new MetadataElement(m.GetNode(KitObjectType.Road, key));
            conf.tiling = e.Tiling;
            conf.speedFactor = e.SpeedFactor;
            conf.scale = key == "Center" ? Vector3.One : e.Scale;
            conf.offset = e.Offset;
            if (key is "Left" or "Right")
            {
                conf.tilt = e["Tilt"]?.AsFloat ?? 0f;
                conf.curvePresets.Add(new CurvePreset { curve = m.GetRoadCurve(key == "Left") });
            }
        }
        kit.curvature = m.GetCurvature();
    }

    // Border presets are not part of the metadata: a border keeps them.
    private static RoadConfig Keep(RoadConfig c) => new() { scalePreset = new List<Vector3>(c.scalePreset), curvePresets = new List<CurvePreset>(c.curvePresets) };
}
