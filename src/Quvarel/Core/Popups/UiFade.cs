using System.Collections;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Popups;

/// <summary>Canvas-group fades on unscaled time: no input while they run, input again at the end of a fade-in.</summary>
public static class UiFade
{
    public static IEnumerator Fade(CanvasGroup group, float duration, bool fadeIn)
    {
        group.interactable = false;
        group.blocksRaycasts = false;
        var from = fadeIn ? 0f : 1f;
        var to = fadeIn ? 1f : 0f;
        var e = 0f;
        while (e < duration)
        {
            group.alpha = from + (to - from) * (e / duration);
            yield return null;
            e += Time.UnscaledDeltaTime;
        }
        group.alpha = to;
        if (fadeIn) { group.interactable = true; group.blocksRaycasts = true; }
    }
}
