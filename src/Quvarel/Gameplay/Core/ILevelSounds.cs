namespace Quvarel.Gameplay.Core;

/// <summary>
/// What the level needs of a sound-bank player. The menu sound banks implement it through an adapter; the level
/// falls back to silence when none is registered.
/// </summary>
public interface ILevelSounds
{
    bool HasBank(string bankName);
    void PlaySound(string bankName);
    /// <summary>Plays one clip of a bank (1-based; 0 picks at random), fading in over <paramref name="fadeTime"/> seconds.</summary>
    void PlayFaded(string bankName, float fadeTime, int clip);
    void FadeOut(string bankName, float duration);
    /// <summary>Adds a character's own banks, so that the bank names it plays resolve.</summary>
    void LoadBankAsset(Quvarel.Core.Sound.SoundBankAsset asset);
}
