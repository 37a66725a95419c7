using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Content;

/// <summary>
/// Timed flash sales, in their smallest form until the shop is built: the list is not fetched, so there is never
/// a sale and nothing is shown.
/// </summary>
public sealed class FlashSaleManager : Behaviour
{
    /// <summary>The sale list has been read (never, in this form).</summary>
    public bool IsReady { get; private set; }

    public IEnumerator InitFlashSale()
    {
        IsReady = false;
        yield return null;
    }

    /// <summary>Shows the sale popup when a sale became available; none ever does here.</summary>
    public void ShowPopupFlashSale() { }
}
