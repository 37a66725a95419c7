using System.Collections;
using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Popups;

/// <summary>A popup with a title and a message that fades in and out through its canvas group (at once without one).</summary>
public class PopupScript : Behaviour
{
    public const float FadeTime = 0.75f;
    public Text? titleText;
    public Text mainText = null!;
    public CanvasGroup? group;
    private Coroutine? _fade;

    // A popup takes the taps over it exactly while it is shown: from its first faded-in frame, and no longer once
    // it begins to fade out (the button under it answers at once).
    public void Show()
    {
        GameObject.SetActive(true);
        if (group == null) return;
        group.Alpha = 0;
        group.BlocksRaycasts = true;
        FadeIn();
    }

    // A new fade replaces the running one: shown again while fading out, the popup stays.
    public void FadeIn()
    {
        if (group == null) return;
        StopCoroutine(_fade);
        _fade = StartCoroutine(Extensions.Fade(group, FadeTime, true, true));
    }

    public void Hide()
    {
        if (group == null)
        {
            GameObject.SetActive(false);
            return;
        }
        group.BlocksRaycasts = false;
        group.Interactable = false;
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        StopCoroutine(_fade);
        _fade = StartCoroutine(FadeOut());
    }

    public IEnumerator FadeOut()
    {
        if (group != null) yield return Extensions.Fade(group, FadeTime, false, true);
        yield return null;
        GameObject.SetActive(false);
    }

    public void Destroy() => GameObject.Destroy(GameObject);

    public void InitText(string title, string? text)
    {
        if (titleText != null) titleText.Value = title ?? "";
        if (text != null) mainText.Value = text;
    }
}
