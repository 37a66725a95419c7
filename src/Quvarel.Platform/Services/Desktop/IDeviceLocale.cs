namespace Quvarel.Platform.Services.Desktop;

/// <summary>The device locale's country code (upper case, may be empty), delivered as an answer.</summary>
public interface IDeviceLocale
{
    void RequestCountryCode(Action<string> done);
}
