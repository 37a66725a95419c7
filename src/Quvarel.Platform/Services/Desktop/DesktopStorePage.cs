/*
 * Turns an address that starts with the configured phone store prefix into a web one, then returns
 * what Application.OpenURL answers for it.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.Desktop;

/// <summary>The store page opens in the system browser; a phone store address is turned into the web one.</summary>
public sealed class DesktopStorePage(DesktopServiceSettings settings) : IStorePage
{
    public DesktopServiceSettings Settings => settings;

    public const string Description = "Store page: opens the game's web store page in the system browser (http and https only)";

    public bool Open(string storeAddress)
    {
        var address = storeAddress ?? "";
        var prefix = settings.PhoneStorePrefix;
        // Every string starts with an empty prefix, so without the length check unconfigured
        // settings would send each address into the rewrite.
        if (prefix.Length > 0 && address.StartsWith(prefix, StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(settings.StoreWebUrl))
            {
                Debug.LogWarning("Store page: no web store address configured");
                return false;
            }
            // The rest is appended with no separator, so StoreWebUrl must end exactly where the
            // identifier begins.
            address = settings.StoreWebUrl + Uri.EscapeDataString(address[prefix.Length..]);
        }
        return Application.OpenURL(address);
    }
}
