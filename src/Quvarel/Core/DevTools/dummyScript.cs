using System.Collections;
using System.Globalization;
using System.Text;
using Quvarel.Content;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.DevTools;

/// <summary>
/// The developer's debug screen: the hand-over store and the bundles at a glance, and a few commands that read
/// the one input field (a bundle name, a scene name, "key:value", a swipe distance).
/// </summary>
public sealed class dummyScript : Behaviour
{
    public const string SwipeKey = "swipeMinDistance";

    public Text? t;
    public InputField? input;
    public float swipe = 30f;
    /// <summary>Set once the bundle manager is there (nothing loads bundles before).</summary>
    public bool ready;

    private string Input => input?.Value ?? "";

    protected override void Start() => StartCoroutine(WaitForBundles());

    private IEnumerator WaitForBundles()
    {
        while (AssetBundleManager.Instance == null) yield return null;
        swipe = PlayerPrefs.GetFloat(SwipeKey, 30f);
        ready = true;
    }

    protected override void Update()
    {
        if (t != null) t.Value = Status();
    }

    /// <summary>The status text, rebuilt every frame.</summary>
    public string Status()
    {
        var bundles = AssetBundleManager.Instance;
        var sb = new StringBuilder();
        sb.Append(LoadSceneHelper.Instance.FullInfo());
        sb.Append("\ntarget fps:").Append(Application.TargetFrameRate.ToString(CultureInfo.InvariantCulture));
        sb.Append("\nvsync n/a");
        Section(sb, "Local:", "lime", bundles?.localBundles ?? []);
        Section(sb, "Shipped:", "lime", bundles?.shippedBundles ?? []);
        Section(sb, "Outdated:", "yellow", (bundles?.outDatedBundles ?? []).Concat(bundles?.outDatedShippedBundles ?? []));
        Section(sb, "Missing:", "red", bundles?.missingBundles ?? []);
        Section(sb, "Loaded:", "white", bundles?.loadedBundles.Select(p => p.Key + " (" + p.Value.references + ")") ?? []);
        Section(sb, "DL:", "yellow", [bundles?.DownloadStatusFull ?? ""]);
        Section(sb, "Pending:", "white", [bundles?.QueueStatus ?? ""]);
        return sb.ToString();
    }

    private static void Section(StringBuilder sb, string heading, string color, IEnumerable<string> names) =>
        sb.Append("\n<b><color=").Append(color).Append('>').Append(heading).Append("</color></b>\n").Append(string.Join(", ", names));

    public void Load(bool dependencies)
    {
        var bundles = AssetBundleManager.Instance;
        if (bundles == null || Input.Length == 0) return;
        if (dependencies) bundles.StartCoroutine(bundles.LoadBundleDependencies(Input, true));
        else bundles.StartCoroutine(bundles.LoadBundle(Input, true, true));
    }

    /// <summary>Loads a kit of the catalogue, named by its bundle or internal name, and logs what arrived.</summary>
    public void LoadKit_(string kit)
    {
        var bundles = AssetBundleManager.Instance;
        var row = ListKitBundle.Instance.kits.FirstOrDefault(k => k.bundleName == kit || k.internalName == kit);
        if (bundles == null || row == null)
        {
            Logger.LogWarning("Debug screen: no kit " + kit);
            return;
        }
        bundles.StartCoroutine(LoadAndReport(bundles, row));
    }

    private static IEnumerator LoadAndReport(AssetBundleManager bundles, ListKitBundle.KitBundleInfo row)
    {
        var k = new Kit();
        yield return bundles.LoadKit(row.bundleName, row.internalPath, k, true);
        Logger.Log("Debug screen: kit " + row.internalName + (k.asset != null ? " loaded" : " not loaded"));
        yield return bundles.UnloadBundle(row.bundleName);
    }

    /// <summary>"key:value" into the preferences, as an int when the value is one.</summary>
    public void UpdatePlayerPrefs()
    {
        if (!TrySplit(out var key, out var value)) return;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PlayerPrefs.SetInt(key, n);
        else PlayerPrefs.SetString(key, value);
    }

    /// <summary>"key:value" into the hand-over store, as an int when the value is one.</summary>
    public void UpdateLSH()
    {
        if (!TrySplit(out var key, out var value)) return;
        LoadSceneHelper.Instance.Add(key, int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : value);
    }

    private bool TrySplit(out string key, out string value)
    {
        var parts = Input.Split(':');
        key = parts[0];
        value = parts.Length > 1 ? parts[1] : "";
        if (parts.Length >= 2 && key.Length > 0) return true;
        Logger.LogWarning("Debug screen: write key:value");
        return false;
    }

    /// <summary>Loads the named scene at once; the engine refuses a name the game lacks.</summary>
    public void LoadLevel() => SceneManager.LoadScene(Input);

    public void Exit() => SceneManager.LoadScene(SceneNames.Menus);

    public void UnloadAll() => AssetBundleManager.Instance?.UnloadAll(true);

    public void DownloadMissings() => AssetBundleManager.Instance?.DownloadAllMissingBundles();

    public void UpdateSwipe()
    {
        if (!float.TryParse(Input, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return;
        swipe = v;
        PlayerPrefs.SetFloat(SwipeKey, v);
        PlayerPrefs.Save();
    }
}
