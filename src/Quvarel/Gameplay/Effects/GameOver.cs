using System.Collections;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>Shows and hides a panel by fading its canvas group on real time (it works while the game is stopped).</summary>
public sealed class GameOver : Behaviour
{
    public CanvasGroup? canvasGroup;
    public float fadeIn = 0.3f;
    public float fadeOut = 0.3f;

    public void Show()
    {
        GameObject.SetActive(true);
        if (canvasGroup != null) StartCoroutine(Extensions.Fade(canvasGroup, fadeIn, true, true));
    }

    public void Hide()
    {
        if (GameObject.ActiveInHierarchy) StartCoroutine(HideTask());
    }

    private IEnumerator HideTask()
    {
        if (canvasGroup != null) yield return Extensions.Fade(canvasGroup, fadeOut, false, true);
        GameObject.SetActive(false);
    }
}
