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
        UiBuild.Panel(UiBuild.Full("Background", root), new Color(0.06f, 0.04f, 0.14f));

        var picture = UiBuild.Full("Picture", root);
        splash.canvas = UiBuild.Group(picture.GameObject, 0f, false);
        var band = UiBuild.At("Band", picture, new Vector2(0.5f, 0.55f), new Vector2(540, 160));
        UiBuild.Panel(band, new Color(0.95f, 0.55f, 0.2f, 0.18f));
        UiBuild.Label(UiBuild.At("Name", picture, new Vector2(0.5f, 0.55f), new Vector2(520, 110)), "QUVAREL", 72, new Color(0.98f, 0.96f, 1f));
        var line = UiBuild.Label(UiBuild.At("Line", picture, new Vector2(0.5f, 0.45f), new Vector2(520, 50)), "", 24, new Color(0.95f, 0.7f, 0.45f));
        Core.Widgets.LocalizedText.Attach(line, "MENU_SUBTITLE", "ride the music");
    }
}
