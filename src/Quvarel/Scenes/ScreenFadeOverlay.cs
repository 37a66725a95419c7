using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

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

        // The second adventure's story look.
        var japan = UiBuild.Full("Japan", root);
        UiBuild.Panel(UiBuild.Full("Background", japan), new Color(0.05f, 0.04f, 0.16f));
        for (var i = 0; i < 3; i++)
        {
            var note = UiBuild.At("Notification" + i, japan, new Vector2(0.5f, 0.78f - i * 0.16f), new Vector2(460, 120));
            UiBuild.Panel(note, new Color(0.16f, 0.13f, 0.3f));
            fade.multiStory.Add(UiBuild.Label(UiBuild.Full("Text", note), "", 20, Ink));
            note.GameObject.SetActive(false);
            fade.japanNotification.Add(note.GameObject);
        }
        fade.grellText = Typewriter(fade.multiStory[0]);
        fade.belsorText = Typewriter(fade.multiStory[1]);
        var tapJapan = UiBuild.Full("Continue", japan);
        UiBuild.Button(tapJapan, Color.Clear, fade.TriggerContinue);
        LocalizedText.Attach(UiBuild.Label(UiBuild.At("Label", tapJapan, new Vector2(0.5f, 0.08f), new Vector2(400, 50)), "", 22, Ink), "LOADING_TAP_TO_CONTINUE", "Tap to continue");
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

    private static Sprite? _empty;

    /// <summary>The loading picture's "no picture": fully transparent.</summary>
    public static Sprite EmptySprite => _empty ??= Sprite.Create(Texture2D.Solid(Color.Clear), name: "Empty");

    private static ProgressiveText Typewriter(Text text)
    {
        var typer = text.GameObject.AddComponent<ProgressiveText>();
        typer.textElements.Add(text);
        typer.soundBank = "Chat_Typing";
        return typer;
    }
}
