using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Scenes;

/// <summary>
/// The one component of "LoadingScene", through which every scene change passes while the overlay is opaque:
/// flushes the save, resets the time scale, drops stale hand-over keys, releases level bundles, merges a waiting
/// cloud copy, clears the back-key stack, keeps the cloud copy fresh, and loads the target.
/// </summary>
public sealed class LoadSceneScript : Behaviour
{
    /// <summary>Unscaled time at which the next cloud write is due; below 1 until the cloud copy was first read.</summary>
    public static float nextSave;

    private static bool _resetHooked;

    /// <summary>The scene this pass loads (tests and the developer screen).</summary>
    public string Target { get; private set; } = "";

    protected override void Start()
    {
        if (!_resetHooked)
        {
            _resetHooked = true;
            EngineLoop.ResetHooks += static () => nextSave = 0f;
        }

        Time.TimeScale = 1f;
        PlayerPrefsSerializer.Save();

        var helper = LoadSceneHelper.Instance;
        var target = helper.GetData(HandOverKeys.SceneToLoad, SceneNames.Menus);
        helper.Remove(HandOverKeys.SceneToLoad);
        helper.Remove(HandOverKeys.SoundcloudToken);

        var global = GlobalScript.Instance;
        if (global?.currency != null)
        {
            global.currency.refreshNote = true;
            global.currency.refreshDust = true;
            global.currency.refreshOrbs = true;
        }

        var lower = target.ToLowerInvariant();
        if (!SaveUtilities.UGCAvailable && (lower == "creatormenus" || lower == "creatorv2"))
        {
            target = SceneNames.Menus;
            LoadSceneHelper.Instance.Add(HandOverKeys.FeatureClosed, true);
        }
        if (!SceneManager.IsRegistered(target))
        {
            // An unknown target would leave the player on a black screen for good.
            Logger.LogError("Loading scene: no scene named '" + target + "'; going to " + SceneNames.Menus);
            target = SceneNames.Menus;
        }
        lower = target.ToLowerInvariant();

        if (lower != "gameplay")
        {
            foreach (var key in HandOverKeys.DroppedOutsideGameplay) helper.Remove(key);
            if (helper.KeyExists(HandOverKeys.SoundCloudDownload))
            {
                if (helper.GetData<object?>(HandOverKeys.SoundCloudDownload, null) is IDisposable download) download.Dispose();
                helper.Remove(HandOverKeys.SoundCloudDownload);
            }
        }

        if (helper.KeyExists(HandOverKeys.UnloadBundle))
        {
            var manager = AssetBundleManager.Instance;
            // The list is built as "|a|b": the empty name before the first "|" is no bundle.
            foreach (var name in helper.GetData(HandOverKeys.UnloadBundle, "").Split('|'))
                if (name.Length > 0 && manager != null && manager.IsActiveAndEnabled)
                    manager.StartCoroutine(manager.UnloadBundle(name));
            helper.Remove(HandOverKeys.UnloadBundle);
        }

        if (lower == "japanfinale") SaveUtilities.TolviCutscene = true;

        PlayerPrefsSerializer.MergeICloud();

        Target = target;
        SceneManager.LoadSceneAsync(target, LoadSceneMode.Single);
        global?.backButton?.Clear();

        if (Application.Platform == "Android")
        {
            Application.TargetFrameRate = 30;
            if (nextSave < 1f)
            {
                LoadSave();
                nextSave = 5f;
            }
            else if (Time.UnscaledTime > nextSave)
            {
                global?.SaveGame();
                nextSave = (float)Time.UnscaledTime + 120f;
            }
        }
    }

    /// <summary>Asks the global singleton to read the cloud copy.</summary>
    public static void LoadSave() => GlobalScript.Instance?.LoadGame();
}
