namespace Quvarel.Platform.Services.GameServices;

/// <summary>An opened saved game: its name and the metadata of its last commit.</summary>
public sealed record SavedGame(string Name, string Description, TimeSpan PlayedTime, DateTime LastModifiedUtc, bool HasCoverImage);
