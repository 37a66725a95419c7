using System.Collections;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Popups;

/// <summary>A popup with a title and a message that fades in and out through its canvas group (at once without one).</summary>
public class PopupScript : Behaviour
{
    public const float FadeTime = 0.75f;
    public UiElement? titleText;
    public UiElement mainText = null!;
    public CanvasGroup? group;

    public void Show()
    {
        GameObject.SetActive(true);
        if (group == null) return;
        group.alpha = 0;
        FadeIn();
    }

    public void FadeIn()
    {
        if (group != null) StartCoroutine(UiFade.Fade(group, FadeTime, true));
    }

    public void Hide()
    {
        if (group != null) StartCoroutine(FadeOut());
        else GameObject.SetActive(false);
    }

    public IEnumerator FadeOut()
    {
        if (group != null) yield return UiFade.Fade(group, FadeTime, false);
        yield return null;
        GameObject.SetActive(false);
    }

    public void Destroy() => GameObject.Destroy(GameObject);

    public void InitText(string title, string? text)
    {
        if (titleText != null) titleText.text = title ?? "";
        if (text != null) mainText.text = text;
    }
}
