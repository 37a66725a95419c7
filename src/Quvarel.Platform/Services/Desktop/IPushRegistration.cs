namespace Quvarel.Platform.Services.Desktop;

/// <summary>Registers the device for push messages; the answer carries success and the registration id.</summary>
public interface IPushRegistration
{
    void Register(Action<bool, string> done);
}
