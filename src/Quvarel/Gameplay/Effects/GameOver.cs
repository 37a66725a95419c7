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
    /// <summary>The level shows its panel by activating it: fade in then too, as <see cref="Show"/> would.</summary>
    public bool fadeWhenActivated;
    /// <summary>Raised when the panel starts fading in.</summary>
    public event Action? Shown;

    private bool _showing;

    public void Show()
    {
        _showing = true;
        GameObject.SetActive(true);
        _showing = false;
        FadeIn();
    }

    protected override void OnEnable()
    {
        if (fadeWhenActivated && !_showing) FadeIn();
    }

    private void FadeIn()
    {
        if (canvasGroup != null)
        {
            // From nothing: the panel must not show whole for the frame before the fade begins.
            canvasGroup.Alpha = 0f;
            StartCoroutine(Extensions.Fade(canvasGroup, fadeIn, true, true));
        }
        Shown?.Invoke();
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
