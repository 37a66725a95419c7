using System.Diagnostics.CodeAnalysis;

namespace Quvarel.Platform.Audio;

/// <summary>Turns encoded sound into samples. Decoders never throw for bad data: they answer false with a reason.</summary>
public interface IAudioDecoder
{
    string Name { get; }
    bool CanDecode(AudioFileType type);
    bool TryDecode(byte[] data, AudioFileType type, [NotNullWhen(true)] out DecodedAudio? audio, out string error);
}
