namespace Quvarel.Platform.Services.GameServices;

/// <summary>One achievement as the services know it: best progress reported, whether unlocked, when last changed.</summary>
public readonly record struct AchievementRecord(double Percent, bool Unlocked, DateTime UpdatedUtc);
