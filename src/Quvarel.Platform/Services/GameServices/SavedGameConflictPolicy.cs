namespace Quvarel.Platform.Services.GameServices;

/// <summary>Which version an open keeps when two versions of a saved game disagree.</summary>
public enum SavedGameConflictPolicy
{
    KeepBase = 0,
    KeepNewest = 1,
}
