namespace Quvarel.Platform.Tests.Audio;

/// <summary>Tests that use the process-wide audio system run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
