using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Menu.Standins;

/// <summary>
/// Stand-in for the fade overlay until the start-up work lands: waits the fade's length, then loads the target
/// through the same fallback the loading scene applies (screens that are not built lead back to the menu).
/// </summary>
public sealed class ScreenFade : Behaviour
{
    public static ScreenFade? Instance { get; private set; }

    /// <summary>The loading texts last set (title, subtitle, tip, story).</summary>
    public string[] Texts { get; } = ["", "", "", ""];
    public string? LastTarget { get; private set; }
    public float LastFadeOut { get; private set; } = -1f;
    public bool Fading { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this) { GameObject.Destroy(GameObject); return; }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public static ScreenFade Ensure() => Instance ?? new GameObject("ScreenFade").AddComponent<ScreenFade>();

    public static void FadeIn(float duration, string scene) => Ensure().StartFade(duration, scene);

    public static void FadeOut(float duration) { if (Instance != null) Instance.LastFadeOut = duration; }

    public static void SetText(string title, string subtitle, string tip, string story)
    {
        var f = Ensure();
        f.Texts[0] = title; f.Texts[1] = subtitle; f.Texts[2] = tip; f.Texts[3] = story;
    }

    private void StartFade(float duration, string scene)
    {
        LastTarget = scene;
        LoadSceneHelper.Instance.Add("scenetoload", scene);
        Fading = true;
        StartCoroutine(LoadAfter(duration, scene));
    }

    private IEnumerator LoadAfter(float duration, string scene)
    {
        yield return new WaitForSecondsRealtime(duration);
        Fading = false;
        SceneManager.LoadScene(SceneRoutes.Resolve(scene));
    }
}
