/*
 * Builds the hidden news sheet and the button that opens it, and connects both to a NewsManager
 * added to the button's panel. Build makes the sheet first, because the manager's title, content
 * and link button live inside its frame, then the open button and its badge. A tap on the open
 * button runs NewsOpened, activates the sheet and moves it to the end of root's children; the
 * close button deactivates it. The returned manager holds references to the texts, the link button
 * and the badge.
 */
using Quvarel.Platform.Text;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Community.News;

/// <summary>Builds the main menu's news button, its "new" badge and the sheet that shows the news.</summary>
public static class NewsPanelView
{
    public const string ObjectName = "NewsPanel";
    public const string SheetName = "NewsSheet";

    private static TermText T(string term, string fallback) => new(term, fallback);

    public static NewsManager Build(RectTransform root, float x, float y, float w, float h)
    {
        var sheet = UiBuild.Full(SheetName, root);
        sheet.GameObject.AddComponent<Image>().Color = Color.Black.WithAlpha(0.6f);
        var frame = Place(sheet, "Frame", 50, 240, 440, 460);
        Framed(frame);

        var panel = Place(root, ObjectName, x, y, w, h);
        // Created before the buttons, since the link and open handlers call methods on this
        // instance.
        var news = panel.GameObject.AddComponent<NewsManager>();
        news.newsTitle = Label(frame, "Title", 20, 16, 400, 50, "", 26, MenuArt.Ink);
        news.newsContent = Label(frame, "Content", 20, 76, 400, 230, "", 18, MenuArt.Dim, TextAlignment.UpperLeft);
        news.newsTitle.BestFit = true;
        news.newsTitle.MinFontSize = 16;
        news.newsContent.BestFit = true;
        news.newsContent.MinFontSize = 12;
        var link = MenuButton(frame, "LinkButton", 40, 320, 360, 56, T("NEWS_MORE", "More"), news.OpenNewsUri);
        // The link button starts hidden and nothing in Build shows it; the manager is given the
        // object so that it can be switched on.
        link.GameObject.SetActive(false);
        news.linkButton = link.GameObject;
        var close = MenuButton(frame, "CloseButton", 40, 388, 360, 56, T("NEWS_CLOSE", "Close"), () => sheet.GameObject.SetActive(false));
        // The back key closes the sheet before anything behind it.
        sheet.GameObject.AddComponent<Quvarel.Core.Scenes.CommonBackButton>().baseButton = close;

        // The button fills the panel, so whoever lays the panel out (the menu fits it to its label) sizes both.
        var open = StyleButton(UiBuild.Full("Open", panel), T("MENU_NEWS", "News"), () =>
        {
            news.NewsOpened();
            sheet.GameObject.SetActive(true);
            // Root may have gained children since Build ran; as last sibling the sheet is drawn
            // over them.
            sheet.SetAsLastSibling();
        });
        Quvarel.Core.Widgets.LocalizedText.Attach(open.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, "MENU_NEWS", "News");
        var badge = UiBuild.At("New", panel, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(34, 34), new System.Numerics.Vector2(-7, -7));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = MenuArt.Disc;
        badgeImage.Color = new Color(0.9f, 0.2f, 0.3f);
        // The badge overlaps the open button, so it must not take the taps meant for it.
        badgeImage.RaycastTarget = false;
        Label(badge, "Mark", 0, 0, 34, 34, "!", 18, Color.White);
        badge.GameObject.SetActive(false);
        news.newIcon = badge.GameObject;

        sheet.GameObject.SetActive(false);
        return news;
    }
}
