namespace Quvarel.Platform.Services.Desktop;

/// <summary>Opens the game's page in the platform's store.</summary>
public interface IStorePage
{
    /// <returns>false when the page could not be opened.</returns>
    bool Open(string storeAddress);
}
