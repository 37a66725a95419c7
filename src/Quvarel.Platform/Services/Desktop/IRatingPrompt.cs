namespace Quvarel.Platform.Services.Desktop;

/// <summary>The platform's rating dialog.</summary>
public interface IRatingPrompt
{
    void Show(RatingRequest request, Action<RatingAnswer> answered);
}
