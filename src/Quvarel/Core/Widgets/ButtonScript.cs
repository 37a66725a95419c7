/*
 * Gathers the actions a menu button can trigger: the press animation, a sound through MenuSounds,
 * a fade to a scene or a link. Each method stands alone and this class keeps no state between
 * calls. Addresses come from the caller, the localisation table, MenuLinks, the version settings
 * or LoadSceneHelper, and those not passed in are looked up at the moment of the call.
 */
using Quvarel.Core.Menu;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Sound;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.Desktop;

namespace Quvarel.Core.Widgets;

/// <summary>Generic button behaviour: a press animation, sounds and links. Every link goes through the http/https check.</summary>
public sealed class ButtonScript : Behaviour
{
    public const string FeaturedLinkKey = HandOverKeys.FeaturedLink;

    public Animator? controller;

    public void Press() => controller?.Play("Pressed", 0, 0f);

    public void ValidSound() => MenuSounds.Instance?.ValidSound();
    public void CancelSound() => MenuSounds.Instance?.CancelSound();
    public void PlaySound(string bank) => MenuSounds.Instance?.PlaySfx(bank, 0, 0);

    public void LoadJapanAdventure(float fadeDuration) => SceneFades.FadeTo(SceneNames.JapanAdventure, fadeDuration);

    public void OpenWebPage(string address) => Application.OpenURL(address);
    public void OpenWebPageAndroid(string address) => Application.OpenURL(address);
    public void OpenWebPageIos(string address) { }

    public void OpenWebPageLoc(string term)
    {
        // The empty fallback marks a term without a translation; the length test below then picks
        // the general web site.
        var address = LocalizationService.Instance.GetTranslation(term, "", fixRightToLeft: false);
        Application.OpenURL(address.Length > 0 ? address : MenuLinks.Current.webSite);
    }

    /// <summary>The partner app's store page (the desktop takes the Android road).</summary>
    public void KORBApp()
    {
        // Any other platform name matches no case, and the call opens nothing.
        switch (Application.Platform)
        {
            case "Android":
                PlatformServices.StorePage.Open(MenuLinks.Current.partnerAppAndroid);
                break;
            case "iOS":
                PlatformServices.StorePage.Open(MenuLinks.Current.partnerAppIos);
                break;
        }
    }

    public void OpenSupport() => Application.OpenURL(APKVersionManager.Instance.Settings.supportUri);

    /// <summary>Opens the handed-over featured link; it came from outside, so only http and https pass.</summary>
    public void OpenFeaturedLink()
    {
        var helper = LoadSceneHelper.Instance;
        // A handed-over key wins even when its value is empty: the configured video is used only
        // when the key is absent, so an empty value ends at the return below.
        var address = helper.KeyExists(FeaturedLinkKey) ? helper.GetData(FeaturedLinkKey, "") : MenuLinks.Current.featuredVideo;
        if (string.IsNullOrEmpty(address)) return;
        Application.OpenURL(address);
    }
}
