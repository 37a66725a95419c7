using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>
/// There is no in-app rating on the desktop and a browser opened unasked would be rude: the request is logged and
/// answered "remind later", never "rated". The menu's rate button opens the store page instead.
/// </summary>
public sealed class DesktopRatingPrompt : IRatingPrompt
{
    public const string Description = "Rating prompt: logged and answered \"remind later\"; the store page opens in the browser on request";

    public void Show(RatingRequest request, Action<RatingAnswer> answered)
    {
        Debug.Log("Rating prompt: " + request.Title + " (no in-app rating here; store page " + request.StoreAddress + ")");
        DeferredAnswers.Post(() => answered(RatingAnswer.RemindLater));
    }
}
