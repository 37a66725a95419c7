using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Startup;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>
/// "splash", the first scene of every run: the global object, the sign-in component, the fade overlay (all kept
/// for the run) and the splash screen itself, which loads "Menus" on top and then goes.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Splash;
    // Above the currency bar (the menu loads under the splash and shows its bar), below the fade overlay.
    public const int SortingOrder = Quvarel.Content.Shop.ShopOverlay.SortingOrder + 5;

    /// <summary>The logo the effect painter makes (assets/effects/logo.png).</summary>
    public const string LogoPicture = "logo";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        UiBuild.Camera(new Color(0.02f, 0.02f, 0.06f));
        GlobalObject.Build();
        new GameObject("SocialInitialization").AddComponent<SocialInitialization>();
        ScreenFadeOverlay.Build();

        var canvas = UiBuild.Canvas("SplashCanvas", SortingOrder);
        var root = canvas.Transform;
        var splash = root.GameObject.AddComponent<SplashScript>();
        // A desktop start should feel instant: short fades, and the picture held only while the menu loads.
        splash.fadeIn = 0.15f;
        splash.wait = 0.1f;
        splash.fadeOut = 0.15f;
        splash.mainCanvas = UiBuild.Group(root.GameObject, 1f, true);
        // The menu's own dusk sky and road, so the fade into the menu keeps its colours; the logo's star sits on the horizon.
        var sky = UiBuild.Full("Background", root).GameObject.AddComponent<Quvarel.Platform.Ui.Image>();
        sky.Sprite = MenuArt.Backdrop;

        var picture = UiBuild.Full("Picture", root);
        splash.canvas = UiBuild.Group(picture.GameObject, 0f, false);
        if (Quvarel.Gameplay.Effects.EffectArt.Sprite(LogoPicture) is { } logo)
        {
            var image = UiBuild.At("Logo", picture, new Vector2(0.5f, 0.37f), new Vector2(520, 325)).GameObject.AddComponent<Quvarel.Platform.Ui.Image>();
            image.Sprite = logo;
            image.PreserveAspect = true;
        }
        else
        {
            // Without the set-up's painting the name stands on a band of the logo's colour.
            var band = UiBuild.At("Band", picture, new Vector2(0.5f, 0.55f), new Vector2(540, 160));
            UiBuild.Panel(band, new Color(0.95f, 0.55f, 0.2f, 0.18f));
            UiBuild.Label(UiBuild.At("Name", picture, new Vector2(0.5f, 0.55f), new Vector2(520, 110)), "QUVAREL", 72, new Color(0.98f, 0.96f, 1f));
        }
        var line = UiBuild.Label(UiBuild.At("Line", picture, new Vector2(0.5f, 0.2f), new Vector2(520, 50)), "", 28, new Color(0.98f, 0.78f, 0.55f));
        Core.Widgets.LocalizedText.Attach(line, "MENU_SUBTITLE", "ride the music");
    }
}
