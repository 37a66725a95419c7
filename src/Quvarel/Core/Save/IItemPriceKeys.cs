namespace Quvarel.Core.Save;

/// <summary>Maps an item uid to the stem of its price keys in the configuration (<c>PopupLockScript.UidToDataConfigKey</c>).</summary>
public interface IItemPriceKeys
{
    /// <summary>The key stem such as "VETTO_HATS_03", or null when the uid is not a shop item.</summary>
    string? UidToDataConfigKey(string uid);
}
