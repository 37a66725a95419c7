namespace Quvarel.Platform.Audio;

/// <summary>A loaded clip, or why there is none.</summary>
public readonly record struct AudioClipLoadResult(AudioClip? Clip, string? Error)
{
    public bool Succeeded => Clip != null;

    public static AudioClipLoadResult Success(AudioClip clip) => new(clip, null);
    public static AudioClipLoadResult Failure(string error) => new(null, error);
}
