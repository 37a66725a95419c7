namespace Quvarel.Platform.Audio;

/// <summary>What a piece of encoded sound is, judged by its content first and its file name second.</summary>
public enum AudioFileType
{
    Unknown = 0,
    Wav = 1,
    Ogg = 2,
    Mp3 = 3,
    Flac = 10,
    // Recognised so the error can say what the file is; no decoder in this build.
    Mp4 = 11,
    Aac = 12,
    Opus = 13,
}
