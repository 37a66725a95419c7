using Quvarel.Core.Menu;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Popups;

/// <summary>A popup that tells the player about the community and offers to go there.</summary>
public sealed class PopupEditorScript : PopupScript
{
    public Image? image;

    public void Init(Sprite? picture)
    {
        InitText("", LocalizationService.Instance.GetTranslation("POPUP_INFO_SOCIAL"));
        if (image != null) image.Sprite = picture;
    }

    /// <summary>While the community is switched off the loading scene turns this into the main menu.</summary>
    public void GotoEditor()
    {
        ScreenFade.Instance?.SetText(LocalizationService.Instance.GetTranslation("MAIN_SOCIAL_TITLE"), "", "", "");
        SceneFades.FadeTo(SceneNames.CreatorMenus, 0.5f);
    }
}
