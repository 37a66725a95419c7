/*
 * Puts up a bare menu screen when the scene manager runs the Build callback that Register hands
 * over: a camera, one canvas, a full-screen panel and two lines of text. The component goes on the
 * canvas object itself, and the labels are created after the panel so that they draw over it.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>"Menus" until the main menu is built: a plain screen with the stand-in menu component.</summary>
public static class MenusPlaceholderScene
{
    public const string Name = SceneNames.Menus;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        UiBuild.Camera(new Color(0.04f, 0.03f, 0.1f));
        var canvas = UiBuild.Canvas("MenuCanvas", 0);
        var root = canvas.Transform;
        root.GameObject.AddComponent<MenusPlaceholder>();
        UiBuild.Panel(UiBuild.Full("Background", root), new Color(0.08f, 0.06f, 0.18f));
        UiBuild.Label(UiBuild.At("Title", root, new Vector2(0.5f, 0.62f), new Vector2(520, 90)), "QUVAREL", 56, new Color(0.98f, 0.96f, 1f));
        UiBuild.Label(UiBuild.At("Subtitle", root, new Vector2(0.5f, 0.52f), new Vector2(500, 60)), "Main menu coming soon", 24, new Color(0.75f, 0.72f, 0.85f));
    }
}
