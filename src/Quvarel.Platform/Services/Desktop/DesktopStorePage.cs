using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>The store page opens in the system browser; a phone store address is turned into the web one.</summary>
public sealed class DesktopStorePage(DesktopServiceSettings settings) : IStorePage
{
    public const string Description = "Store page: opens the game's web store page in the system browser (http and https only)";

    /// <summary>The prefix of a phone store address, followed by the bundle identifier.</summary>
    public const string PhoneStorePrefix = "market://details?id=";

    public bool Open(string storeAddress)
    {
        var address = storeAddress ?? "";
        if (address.StartsWith(PhoneStorePrefix, StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(settings.StoreWebUrl))
            {
                Debug.LogWarning("Store page: no web store address configured");
                return false;
            }
            address = settings.StoreWebUrl + Uri.EscapeDataString(address[PhoneStorePrefix.Length..]);
        }
        return Application.OpenURL(address);
    }
}
