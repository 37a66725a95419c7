namespace Quvarel.Gameplay.Core;

/// <summary>
/// What the level needs of a sound-bank player. The menu sound banks implement it through an adapter; the level
/// falls back to silence when none is registered.
/// </summary>
public interface ILevelSounds
{
    bool HasBank(string bankName);
    void PlaySound(string bankName);
    void FadeOut(string bankName, float duration);
}
