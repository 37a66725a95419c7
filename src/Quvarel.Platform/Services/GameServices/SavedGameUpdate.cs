namespace Quvarel.Platform.Services.GameServices;

/// <summary>The metadata committed with a saved game's data; the cover is a PNG or null.</summary>
public sealed record SavedGameUpdate(string Description, TimeSpan PlayedTime, byte[]? CoverImagePng);
