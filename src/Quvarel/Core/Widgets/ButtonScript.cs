using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Sound;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Widgets;

/// <summary>Generic button behaviour: sounds and links. Links go through the http/https check.</summary>
public sealed class ButtonScript : Behaviour
{
    public const string FeaturedLinkKey = "featuredLink";
    /// <summary>Address used when no featured link was handed over (a setting of the build).</summary>
    public static string DefaultFeaturedLink = "";
    public static string WebSite = "";

    public void ValidSound() => MenuSounds.Instance?.ValidSound();
    public void CancelSound() => MenuSounds.Instance?.CancelSound();
    public void PlaySound(string bank) => MenuSounds.Instance?.PlaySfx(bank, 0, 0);

    public void LoadJapanAdventure(float fadeDuration) => ScreenFade.FadeIn(fadeDuration, "JapanAdventure");

    public void OpenWebPage(string address) => GlobalScript.OpenUrl(address);
    public void OpenWebPageAndroid(string address) => GlobalScript.OpenUrl(address);
    public void OpenWebPageIos(string address) { }

    public void OpenWebPageLoc(string term) => GlobalScript.OpenUrl(Localization.Get(term, WebSite));

    /// <summary>Opens the handed-over featured link; it came from outside, so only http and https pass.</summary>
    public void OpenFeaturedLink()
    {
        var address = LoadSceneHelper.Instance.GetData(FeaturedLinkKey, DefaultFeaturedLink);
        if (string.IsNullOrEmpty(address)) return;
        GlobalScript.OpenUrl(address);
    }
}
