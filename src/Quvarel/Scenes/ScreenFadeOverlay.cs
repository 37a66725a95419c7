using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Quvarel.Story;

namespace Quvarel.Scenes;

/// <summary>
/// The fade overlay, drawn above every screen: the ordinary loading look (black, title, subtitle, tip, story text,
/// spinner, cancel and continue) and the second adventure's story look, with the white flash and an input blocker.
/// </summary>
public static class ScreenFadeOverlay
{
    public const string ObjectName = "ScreenFade";
    public const int SortingOrder = 100;

    private static readonly Color Ink = new(0.92f, 0.9f, 1f);
    private static readonly Color Dim = new(0.7f, 0.68f, 0.8f);

    public static ScreenFade Build()
    {
        var canvas = UiBuild.Canvas(ObjectName, SortingOrder);
        var root = canvas.Transform;
        var fade = root.GameObject.AddComponent<ScreenFade>();
        fade.group.Add(UiBuild.Group(root.GameObject, 0f, false));

        // The ordinary look.
        var vetto = UiBuild.Full("Vetto", root);
        UiBuild.Panel(UiBuild.Full("Black", vetto), Color.Black);
        var picture = UiBuild.At("Picture", vetto, new Vector2(0.5f, 0.62f), new Vector2(300, 170));
        var image = UiBuild.Panel(picture, Color.White);
        image.PreserveAspect = true;
        // "No picture" is a clear sprite: an image without one would draw a white box.
        fade.empty = EmptySprite;
        image.Sprite = fade.empty;
        fade.images.Add(image);
        fade.textObject.Add(UiBuild.Label(UiBuild.At("Title", vetto, new Vector2(0.5f, 0.42f), new Vector2(500, 60)), "", 34, Ink));
        fade.subText.Add(UiBuild.Label(UiBuild.At("Subtitle", vetto, new Vector2(0.5f, 0.36f), new Vector2(500, 80)), "", 22, Dim));
        fade.story.Add(UiBuild.Label(UiBuild.At("Story", vetto, new Vector2(0.5f, 0.27f), new Vector2(480, 110)), "", 20, Ink));
        fade.tip.Add(UiBuild.Label(UiBuild.At("Tip", vetto, new Vector2(0.5f, 0.12f), new Vector2(480, 80)), "", 18, Dim));

        var spinner = UiBuild.At("Spinner", vetto, new Vector2(0.88f, 0.06f), new Vector2(36, 36));
        UiBuild.Panel(spinner, new Color(0.95f, 0.55f, 0.2f));
        spinner.GameObject.AddComponent<LoadingAnimation>();
        spinner.GameObject.SetActive(false);
        fade.loadingObject.Add(spinner.GameObject);

        var cancel = UiBuild.At("Cancel", vetto, new Vector2(0.5f, 0.05f), new Vector2(200, 56));
        UiBuild.Button(cancel, new Color(0.25f, 0.2f, 0.35f), fade.TriggerCancel);
        LocalizedText.Attach(UiBuild.Label(UiBuild.Full("Label", cancel), "", 22, Ink), "LOADING_CANCEL", "Cancel");
        cancel.GameObject.SetActive(false);
        fade.cancelObject.Add(cancel.GameObject);

        var tapVetto = UiBuild.Full("Continue", vetto);
        UiBuild.Button(tapVetto, Color.Clear, fade.TriggerContinue);
        LocalizedText.Attach(UiBuild.Label(UiBuild.At("Label", tapVetto, new Vector2(0.5f, 0.08f), new Vector2(400, 50)), "", 22, Ink), "LOADING_TAP_TO_CONTINUE", "Tap to continue");
        tapVetto.GameObject.SetActive(false);
        fade.continueObject.Add(tapVetto.GameObject);

        // The second adventure's story look: a lantern-lit night over the hills, the level's title, the messages
        // that announce it typed out one key at a time.
        var japan = UiBuild.Full("Japan", root);
        UiBuild.Panel(UiBuild.Full("Background", japan), new Color(0.05f, 0.04f, 0.16f));
        Painted(UiBuild.Full("Sky", japan), "cut_sky", 1f);
        // The breathing halo sits on the sky's own moon; the message cards start below it, the lanterns hang in the
        // corners beside the title, so nothing of the night is hidden behind a card.
        var moon = UiBuild.At(JapanLoadingLook.Moon, japan, Anchor(JapanMoon), new Vector2(170, 170));
        Painted(moon, "glow", 0.9f, new Color(1f, 0.92f, 0.75f));
        Painted(UiBuild.At("Hills", japan, new Vector2(0.5f, 0.12f), new Vector2(540, 260)), "hub_ridge", 1f);
        Painted(UiBuild.At(JapanLoadingLook.LanternLeft, japan, Anchor(new Vector2(52, 96)), new Vector2(64, 100)), "lantern", 1f);
        Painted(UiBuild.At(JapanLoadingLook.LanternRight, japan, Anchor(new Vector2(494, 160)), new Vector2(52, 82)), "lantern", 1f);
        var title = UiBuild.At(JapanLoadingLook.Title, japan, new Vector2(0.5f, 0.93f), new Vector2(340, 60));
        fade.textObject.Add(MenuUi.Fit(UiBuild.Label(title, "", 34, new Color(1f, 0.88f, 0.62f)), 18));
        fade.tip.Add(UiBuild.Label(UiBuild.At("Tip", japan, new Vector2(0.5f, 0.17f), new Vector2(460, 70)), "", 18, Dim));
        for (var i = 0; i < 3; i++)
        {
            var note = UiBuild.At(JapanLoadingLook.Notification(i), japan, Anchor(new Vector2(270, JapanCardsTop + CardHeight / 2 + i * (CardHeight + 8))), new Vector2(460, CardHeight));
            var card = UiBuild.Panel(note, new Color(0.16f, 0.13f, 0.3f, 0.94f));
            card.Sprite = MenuArt.Box;
            card.Type = ImageType.Sliced;
            var who = UiBuild.At("Who", note, new Vector2(0.5f, 0.84f), new Vector2(420, 28));
            LocalizedText.Attach(UiBuild.Label(who, "", 18, new Color(1f, 0.75f, 0.45f), TextAlignment.MiddleLeft), NotificationTerms[i].Term, NotificationTerms[i].English);
            fade.multiStory.Add(UiBuild.Label(UiBuild.At("Text", note, new Vector2(0.5f, 0.38f), new Vector2(430, 76)), "", 20, Ink));
            note.GameObject.SetActive(false);
            fade.japanNotification.Add(note.GameObject);
        }
        // While the level loads the look says so where "Tap to continue" comes once it is ready.
        var loading = UiBuild.At("Loading", japan, new Vector2(0.5f, 0.06f), new Vector2(400, 50));
        var turning = UiBuild.At("Spinner", loading, new Vector2(0f, 0.5f), new Vector2(30, 30), new Vector2(30, 0));
        Painted(turning, "lantern", 1f);
        turning.GameObject.AddComponent<LoadingAnimation>();
        var loadingText = UiBuild.At("Label", loading, new Vector2(0.5f, 0.5f), new Vector2(320, 50), new Vector2(20, 0));
        var loadingLabel = MenuUi.Fit(UiBuild.Label(loadingText, "", 20, Dim), 12);
        LocalizedText.Attach(loadingLabel, "JAPAN_LOADING_LEVEL", "Loading the level...");
        loading.GameObject.SetActive(false);
        fade.loadingObject.Add(loading.GameObject);
        fade.grellText = Typewriter(fade.multiStory[0]);
        fade.belsorText = Typewriter(fade.multiStory[1]);
        var look = japan.GameObject.AddComponent<Animator>();
        look.Controller = JapanLoadingLook.Controller();
        look.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        fade.playJapanState = state => look.Play(state, 0, 0f);
        var tapJapan = UiBuild.Full("Continue", japan);
        UiBuild.Button(tapJapan, Color.Clear, fade.TriggerContinue);
        LocalizedText.Attach(UiBuild.Label(UiBuild.At("Label", tapJapan, new Vector2(0.5f, 0.06f), new Vector2(400, 50)), "", 22, Ink), "LOADING_TAP_TO_CONTINUE", "Tap to continue");
        tapJapan.GameObject.SetActive(false);
        fade.continueObject.Add(tapJapan.GameObject);

        fade.canvas.Add(vetto.GameObject);
        fade.canvas.Add(japan.GameObject);
        japan.GameObject.SetActive(false);

        var white = UiBuild.Full("White", root);
        UiBuild.Panel(white, Color.White);
        fade.japanWhite = UiBuild.Group(white.GameObject, 0f, false);

        var blocker = UiBuild.Full("InputLock", root);
        UiBuild.Panel(blocker, Color.Clear);
        fade.lockInput = UiBuild.Group(blocker.GameObject, 0f, true);
        blocker.GameObject.SetActive(false);
        fade.lockObject = blocker.GameObject;
        return fade;
    }

    /// <summary>Where the story look's sky has its moon, in reference pixels from the top left.</summary>
    public static readonly Vector2 JapanMoon = new(410, 300);
    /// <summary>The message cards' top edge and height: the first card starts below the moon's halo.</summary>
    public const float JapanCardsTop = 390, CardHeight = 118;

    // Anchor of a point given in reference pixels from the top left (anchors count from the bottom left).
    private static Vector2 Anchor(Vector2 topLeftPixels) => new(topLeftPixels.X / 540f, 1f - topLeftPixels.Y / 960f);

    private static Sprite? _empty;

    /// <summary>The loading picture's "no picture": fully transparent.</summary>
    public static Sprite EmptySprite => _empty ??= Sprite.Create(Texture2D.Solid(Color.Clear), name: "Empty");

    // Who speaks on each message card of the story look.
    private static readonly (string Term, string English)[] NotificationTerms =
        [("JAPAN_LOADING_FROM_GRELL", "A message from Grell"), ("JAPAN_LOADING_FROM_BELSOR", "A message from Belsor"), ("JAPAN_LOADING_NEWSPAPER", "The Tolvi Evening News")];

    private static Image Painted(RectTransform rect, string name, float alpha, Color? tint = null)
    {
        var c = tint ?? Color.White;
        var image = UiBuild.Panel(rect, StoryArt.Get(name) is { } sprite ? new Color(c.R, c.G, c.B, alpha) : Color.Clear);
        image.Sprite = StoryArt.Get(name) ?? EmptySprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static ProgressiveText Typewriter(Text text)
    {
        var typer = text.GameObject.AddComponent<ProgressiveText>();
        typer.textElements.Add(text);
        typer.soundBank = "Chat_Typing";
        typer.playSound = true;
        typer.SoundRequested += bank => Core.Sound.MenuSounds.Instance?.PlaySfx(bank, 0, 0);
        return typer;
    }
}
