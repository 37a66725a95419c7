using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

public static partial class GameplayScene
{
    /// <summary>The cue's pictures: effect sprite, size in canvas units and the point of it that sits on its position.</summary>
    private static readonly Dictionary<string, (string Sprite, Vector2 Size, Vector2 Pivot)> CuePictures = new()
    {
        ["Dust"] = ("tuto_dust", new(300, 90), new(0.5f, 0.5f)),
        ["Trail"] = ("tuto_trail", new(200, 50), new(0.5f, 0.5f)),
        ["Link"] = ("link", new(128, 26), new(0.5f, 0.5f)),
        ["Bar"] = ("tuto_bar", new(200, 32), new(0.5f, 0.5f)),
        ["BarFill"] = ("tuto_bar_fill", new(200, 32), new(0.5f, 0.5f)),
        ["Block"] = ("tuto_block", new(76, 76), new(0.5f, 0.5f)),
        ["Orb"] = ("orb", new(70, 70), new(0.5f, 0.5f)),
        ["HoldStar"] = ("star_hold", new(80, 80), new(0.5f, 0.5f)),
        ["Star"] = ("star", new(72, 72), new(0.5f, 0.5f)),
        ["Star2"] = ("star", new(72, 72), new(0.5f, 0.5f)),
        ["Star3"] = ("star", new(72, 72), new(0.5f, 0.5f)),
        ["Ripple"] = ("tuto_ripple", new(90, 90), new(0.5f, 0.5f)),
        ["Ripple2"] = ("tuto_ripple", new(90, 90), new(0.5f, 0.5f)),
        ["Arrow"] = ("tuto_arrow", new(56, 56), new(0.5f, 0.5f)),
        ["Arrow2"] = ("tuto_arrow", new(56, 56), new(0.5f, 0.5f)),
        // The tip of the pointing finger is where the hand touches.
        ["Hand"] = ("tuto_hand", new(84, 105), new(0.36f, 0.96f)),
    };

    /// <summary>
    /// A tutorial cue in the middle of the screen: a card with the gesture acted out by a hand over the caption; its
    /// animator fades it in and out and moves the pictures, then it goes back to the pool.
    /// </summary>
    private static GameObject Tutorial(Transform parent)
    {
        var rect = RectTransform.Create("Tutorial", parent);
        rect.GameObject.SetActive(false);
        rect.AnchorMin = new Vector2(0.08f, 0.4f);
        rect.AnchorMax = new Vector2(0.92f, 0.7f);
        rect.SizeDelta = Vector2.Zero;
        var card = UiBuild.Panel(rect, new Color(0.08f, 0.05f, 0.18f, 0.7f));
        card.RaycastTarget = false;
        if (EffectArt.Sprite("tuto_panel") is { } panel) { card.Sprite = panel; card.Color = Color.White; }

        var stage = UiBuild.At("Stage", rect, new Vector2(0.5f, 0.62f), Vector2.Zero);
        foreach (var name in TutorialCueAnimations.Pictures)
        {
            var (sprite, size, pivot) = CuePictures[name];
            var pic = UiBuild.At(name, stage, new Vector2(0.5f, 0.5f), size);
            pic.Pivot = pivot;
            var image = UiBuild.Panel(pic, Color.White);
            image.RaycastTarget = false;
            image.Sprite = EffectArt.Sprite(sprite);
            if (name == "BarFill") { image.Type = ImageType.Filled; image.FillMethod = FillMethod.Horizontal; image.FillAmount = 0f; }
            pic.GameObject.SetActive(false);
        }

        var caption = RectTransform.Create("Caption", rect);
        caption.AnchorMin = new Vector2(0.04f, 0.03f);
        caption.AnchorMax = new Vector2(0.96f, 0.27f);
        caption.SizeDelta = Vector2.Zero;
        var text = UiBuild.Label(caption, "", 26, Ink);
        text.RaycastTarget = false;
        UiBuild.Group(rect.GameObject, 0f, false);
        rect.GameObject.AddComponent<Animator>().Controller = LevelCast.TutorialController();
        var destroy = rect.GameObject.AddComponent<DestroyElement>();
        destroy.mode = ElementDestroyMode.DestroyModeTime;
        destroy.lifespan = 3.2f;
        destroy.fade = false;
        destroy.noDestroy = true;
        return rect.GameObject;
    }
}
