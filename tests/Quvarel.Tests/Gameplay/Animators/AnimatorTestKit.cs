using Quvarel.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Animators;

/// <summary>Records the sound banks a level plays.</summary>
public sealed class RecordedSounds : ILevelSounds
{
    public readonly List<string> Played = new();
    public bool HasBank(string bankName) => true;
    public void PlaySound(string bankName) => Played.Add(bankName);
    public void PlayFaded(string bankName, float fadeTime, int clip) => Played.Add(bankName);
    public void FadeOut(string bankName, float duration) { }
    public readonly List<string> Loaded = new();
    public void LoadBankAsset(Quvarel.Core.Sound.SoundBankAsset asset) => Loaded.Add(asset.bankName);
}

/// <summary>A random source whose integer draws are scripted and whose fractions are fixed.</summary>
public sealed class ScriptedRandom(params int[] draws) : Random
{
    private int _i;
    public override int Next(int maxValue) => draws.Length == 0 ? 0 : Math.Min(draws[_i++ % draws.Length], maxValue - 1);
    public override double NextDouble() => 0.5;
}
