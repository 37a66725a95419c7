namespace Quvarel.Platform.Services.Desktop;

/// <summary>The desktop has no push service: registration always answers "failed, no token".</summary>
public sealed class DesktopPushRegistration : IPushRegistration
{
    public const string Description = "Push messages: none on the desktop; registration answers with no token";

    public void Register(Action<bool, string> done) => DeferredAnswers.Post(() => done(false, ""));
}
