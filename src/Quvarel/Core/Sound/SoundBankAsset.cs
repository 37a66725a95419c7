namespace Quvarel.Core.Sound;

/// <summary>Extra banks for one character, loaded and unloaded under the asset's name.</summary>
public sealed class SoundBankAsset
{
    public SoundBank[] bankList = [];
    public string bankName = "";
}
