/*
 * Builds three hidden parts of the story hub and stores them in the hub's fields, through which
 * the hub shows them later. Build makes the phone and puts a ChatManager on it, giving it the chat
 * area, the reply box, two bubble templates and the Skip button; Send and Skip call straight into
 * that manager. BuildReward and BuildDescriptions make popups whose buttons lead back to the hub
 * by callbacks. All layout is in units of the 540 by 960 screen.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>The story hub's phone (chat, reply box, calendar, skip), its reward popup and the level description popups.</summary>
internal static class VettoAdventurePhone
{
    public const string Phone = "Phone", Send = "PhoneSend", Skip = "PhoneSkip", Chat = "Chat", Reward = "RewardPopup";
    public const string Descriptions = "LevelDescriptions";

    /// <summary>
    /// Looks the text up at once and returns a plain string, so the labels built here hold the
    /// wording of the moment they were built.
    /// </summary>
    private static string T(string term, string fallback) => LocalizationService.Instance.GetTranslation(term, fallback);

    private static readonly Color Shell = new(0.06f, 0.06f, 0.09f), Screen = new(0.12f, 0.11f, 0.2f);

    public static void Build(RectTransform root, VettoAdventure hub)
    {
        var phone = Place(root, Phone, 40, 70, 460, 820);
        Boxed(phone, Shell);
        hub.phone = phone.GameObject;
        var screen = Place(phone, "Screen", 16, 16, 428, 788);
        Boxed(screen, Screen);

        // Top bar: the friend's name, the calendar.
        var top = Place(screen, "TopBar", 0, 0, 428, 90);
        Boxed(top, new Color(0.2f, 0.17f, 0.32f));
        Face(top, "Face", 14, 17, 56);
        Fit(Label(top, "Name", 80, 10, 130, 40, T("STORY_FRIEND_NAME", "Ilme"), 26, MenuArt.Ink, TextAlignment.MiddleLeft), 14);
        Fit(Label(top, "Status", 80, 48, 130, 30, T("STORY_ONLINE", "online"), 18, new Color(0.5f, 0.95f, 0.6f), TextAlignment.MiddleLeft), 12);
        // The month keeps left of the Skip button at the bar's right end; a long month name shrinks.
        hub.calendarText[0] = Fit(Label(top, "MonthA", 212, 20, 98, 50, "", 24, MenuArt.Accent), 13);
        // Lies exactly on the first month label, so the two can be faded or moved against each
        // other; text in both at rest would overprint.
        hub.calendarText[1] = Fit(Label(top, "MonthB", 212, 20, 98, 50, "", 24, MenuArt.Accent), 13);

        var chatView = Place(screen, "ChatView", 0, 90, 428, 600);
        // The mask takes its shape from an image on the same object; the clear colour and
        // ShowMaskGraphic = false keep that shape unseen while the chat is still cut off at its
        // edges.
        chatView.GameObject.AddComponent<Image>().Color = Color.Clear;
        chatView.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var chat = Place(chatView, Chat, 0, 0, 428, 600);
        // Lives on the phone object itself, so it is inactive whenever the phone is.
        var manager = phone.GameObject.AddComponent<ChatManager>();
        manager.mainTransform = chat;
        manager.vettoAdventureScript = hub;
        hub.chatManager = manager;

        // The reply box sits at the bottom of the chat; the bubbles stack above it.
        var pending = Bottom(chat, ChatManager.PendingMessageName, 12, 12, 404, 0);
        pending.SizeDelta = pending.SizeDelta with { Y = 0 };
        // Has no height yet, so it takes up no room at the foot of the chat until it is given
        // some.
        manager.pendingMessageTransform = pending;

        // The templates hang under the phone and not under the chat, so they are never among the
        // messages stacked there.
        manager.bubblePrefabIlme = Bubble(phone, "BubbleIlme", false);
        manager.bubblePrefabVetto = Bubble(phone, "BubbleVetto", true);

        var reply = Place(screen, "Reply", 12, 700, 300, 76);
        Boxed(reply, new Color(0.2f, 0.2f, 0.3f));
        manager.pendingMessageText = Label(reply, "Text", 12, 4, 276, 68, "", 19, MenuArt.Ink, TextAlignment.MiddleLeft);
        // The reply is filled by the story, not by a term of its own: read right to left, it starts at the right.
        reply.GameObject.AddComponent<Quvarel.Core.Widgets.ArabicFix>().targets = [manager.pendingMessageText];
        MenuButton(screen, Send, 320, 700, 96, 76, T("STORY_SEND", "Send"), manager.ContinueStory);

        // A child of the phone, made after the screen, so it draws over the top bar. The phone's x
        // of 330 is 314 inside the screen, 4 units right of where the month labels end at 310.
        var skip = Place(phone, Skip, 330, 28, 100, 44);
        Boxed(skip, new Color(0.3f, 0.15f, 0.25f, 0.95f));
        Label(skip, "Label", 0, 0, 100, 44, T("STORY_SKIP", "Skip"), 20, MenuArt.Ink);
        Clickable(skip.GameObject, manager.ForceQuitButton);
        // Invisible and unclickable at first; the manager holds the group and with it the choice
        // of when skipping is offered.
        manager.skipButton = UiBuild.Group(skip.GameObject, 0, false);
        phone.GameObject.SetActive(false);
    }

    /// <summary>The friend's painted portrait; a plain disc of her skin colour when the set-up did not paint it.</summary>
    private static void Portrait(Image face)
    {
        var painted = StoryArt.Get("avatar_ilme");
        face.Sprite = painted ?? MenuArt.Disc;
        // The colour tints the sprite, so white leaves the painting as it is while the plain disc
        // needs a colour of its own.
        face.Color = painted != null ? Color.White : new Color(0.98f, 0.75f, 0.55f);
        face.RaycastTarget = false;
    }

    private static void Face(RectTransform parent, string name, float x, float y, float size) =>
        Portrait(Place(parent, name, x, y, size, size).GameObject.AddComponent<Image>());

    /// <summary>
    /// Places a child by its bottom left corner, measured up from the parent's bottom left, whereas
    /// Place measures down from the top. With the pivot in that corner, added height grows upwards.
    /// </summary>
    private static RectTransform Bottom(RectTransform parent, string name, float x, float bottom, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        rect.AnchorMax = new System.Numerics.Vector2(0, 0);
        rect.Pivot = new System.Numerics.Vector2(0, 0);
        rect.AnchoredPosition = new System.Numerics.Vector2(x, bottom);
        rect.SizeDelta = new System.Numerics.Vector2(w, h);
        return rect;
    }

    // A hidden bubble template: the friend's bubbles on the left with her face, the rider's on the right.
    private static GameObject Bubble(RectTransform parent, string name, bool sender)
    {
        // Both kinds are 306 wide and keep 12 units from their side of the 428-wide chat: the
        // friend's spans 12 to 318, the rider's 110 to 416.
        var rect = Bottom(parent, name, sender ? 110 : 12, 0, 306, 60);
        var bubble = rect.GameObject.AddComponent<ChatBubble>();
        var body = UiBuild.Full("Body", rect);
        // Leaves room for the 48-unit face and a gap of 10, so the friend's body is 248 wide
        // against the rider's 306.
        if (!sender) { body.OffsetMin = new System.Numerics.Vector2(58, 0); }
        bubble.chatBubble = Boxed(body, Color.White);
        // The top corner on the speaker's side is square, flush with the bubble: it points at who speaks.
        var corner = Place(body, "Corner", sender ? 280 : 0, 0, 26, 26);
        // At x = 280 the 26-unit corner ends at 306, flush with the rider's body, so that number
        // has to follow the bubble's width. Body and corner are both handed to the bubble and need
        // the same colour to look like one shape.
        bubble.chatBubbleCorner = Panel(corner, Color.White);
        bubble.chatBubbleCorner.RaycastTarget = false;
        if (!sender)
        {
            var face = Place(rect, "Face", 0, 0, 48, 48).GameObject.AddComponent<Image>();
            Portrait(face);
            bubble.face = face;
        }
        // Stretches with the body and stays 14 units in from the sides and 10 from top and bottom;
        // the maximum offset is negative because it is measured from the upper right corner.
        var text = UiBuild.Full("Text", body).GameObject.AddComponent<Text>();
        ((RectTransform)text.Transform).OffsetMin = new System.Numerics.Vector2(14, 10);
        ((RectTransform)text.Transform).OffsetMax = new System.Numerics.Vector2(-14, -10);
        text.FontSize = 20;
        text.Color = sender ? MenuArt.Ink : new Color(0.1f, 0.08f, 0.15f);
        text.Alignment = sender ? TextAlignment.MiddleRight : TextAlignment.MiddleLeft;
        bubble.textComponent = text;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    public static void BuildReward(RectTransform root, VettoAdventure hub)
    {
        var rect = Place(root, Reward, 60, 330, 420, 300);
        Boxed(rect, new Color(0.16f, 0.1f, 0.28f));
        var popup = rect.GameObject.AddComponent<RewardPopup>();
        popup.titleText = Label(rect, "Title", 20, 20, 380, 50, "", 26, MenuArt.Accent);
        // The item's own picture keeps its shape (a board is long and thin), centred over the item's name.
        var pictureRect = Place(rect, "Icon", 110, 76, 200, 70);
        // Keeps the box that Place made, 200 by 70 at (110, 76), but moves the pivot to its
        // centre. Downward distances turn negative here, so the bottom edge is -(76 + 70) = -146.
        pictureRect.Set(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(110, -146),
            new System.Numerics.Vector2(310, -76), new System.Numerics.Vector2(0.5f, 0.5f));
        var picture = pictureRect.GameObject.AddComponent<Image>();
        picture.Sprite = MenuArt.IconSprite(MenuArt.Icon.Star);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        popup.itemText = Label(rect, "Item", 20, 150, 380, 50, "", 24, MenuArt.Ink);
        var ok = MenuButton(rect, "Ok", 40, 220, 160, 56, "OK", popup.Close);
        popup.tryButton = MenuButton(rect, "Try", 220, 220, 160, 56, T("STORY_TRY_IT", "Try it now"), popup.TryIt).GameObject;
        popup.picture = picture;
        // Closing clears the hub's flag, so whoever shows this popup has to keep PopupShown in
        // step with it.
        popup.closed = () => hub.PopupShown = false;
        // Reads uid when the button is pressed, not now, so it has to be set before the popup is
        // shown.
        popup.tryIt = () => hub.OpenOutfitsFor(popup.uid);
        rect.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(rect.GameObject, ok);
        hub.itemPopUp = popup;
    }

    /// <summary>
    /// Makes one page per level, stacked in a shared frame with a single close button. A
    /// description is visible only when both the frame and its page are active, and both start
    /// inactive.
    /// </summary>
    public static void BuildDescriptions(RectTransform root, VettoAdventure hub)
    {
        var frame = Place(root, Descriptions, 40, 300, 460, 360);
        Boxed(frame, new Color(0.1f, 0.08f, 0.2f));
        var popups = new GameObject[VettoAdventure.LevelCount];
        for (var k = 0; k < popups.Length; k++)
        {
            var level = k + 1;
            // Levels count from 1 but the array from 0, so popups[0] is level 1. The alternative
            // level has a fixed term of its own; with an empty fallback, a missing translation
            // leaves the page blank.
            var term = level == LevelPanel.AltLevel ? "VETTO_DESC_MAP_05_ALT" : LocalizationService.LevelTerm("VETTO_DESC_MAP_", level);
            var page = Place(frame, "Description" + level, 0, 0, 460, 280);
            Label(page, "Name", 20, 16, 420, 50, T(LevelPanel.MapTerm(level, false), ""), 28, MenuArt.Accent);
            var text = Label(page, "Text", 24, 76, 412, 200, T(term, ""), 21, MenuArt.Ink, TextAlignment.UpperLeft);
            text.RaycastTarget = false;
            page.GameObject.SetActive(false);
            popups[k] = page.GameObject;
        }
        // Sits at y 290, below the 280-unit pages, so it stays clear whichever page is open.
        var close = MenuButton(frame, "Close", 150, 290, 160, 52, "OK", hub.HideLevelDesc);
        frame.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(frame.GameObject, close);
        hub.mainInformationPopup = frame.GameObject;
        hub.informationPopup = popups;
    }
}
