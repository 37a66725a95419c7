namespace Quvarel.Platform.Services.Desktop;

/// <summary>The texts and store address of one rating dialog.</summary>
public sealed record RatingRequest(string Title, string Message, string StoreAddress, string RateButton, string LaterButton, string DeclineButton);
