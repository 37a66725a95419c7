/*
 * Checks that writeToFile, called without a compression argument, follows the DISABLE_NSEQ_ZIP
 * preference: above zero gives plain JSON text, while zero or no entry gives a bzip2 file.
 */
using Quvarel.Level;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Level;

[CollectionDefinition(nameof(PreferencesCollection), DisableParallelization = true)]
public sealed class PreferencesCollection;

/// <summary>Uses the process-wide preferences store, so it runs alone.</summary>
[Collection(nameof(PreferencesCollection))]
public class NseqPreferenceTests
{
    [Fact]
    public void DisableNseqZip_above_zero_writes_text()
    {
        using var dir = new TempDir();
        // The path must be set before Reload, so that the store is read from the temporary folder.
        AppPaths.DataPath = dir.File("data");
        PlayerPrefs.Reload();
        var p = new SequenceParser();
        p.getListOfEvents().Add(new Event { typeOfEvent = EventType.BEGIN, time = 0 });
        try
        {
            PlayerPrefs.SetInt(SequenceParser.DISABLE_NSEQ_ZIP, 1);
            Assert.True(p.writeToFile(dir.File("a.nseq")));
            Assert.StartsWith("{\"Header", File.ReadAllText(dir.File("a.nseq")));

            PlayerPrefs.SetInt(SequenceParser.DISABLE_NSEQ_ZIP, 0);
            Assert.True(p.writeToFile(dir.File("b.nseq")));
            // "BZh9" is the bzip2 signature with the largest block size, 900,000 bytes.
            Assert.Equal("BZh9"u8.ToArray(), File.ReadAllBytes(dir.File("b.nseq"))[..4]);

            PlayerPrefs.DeleteKey(SequenceParser.DISABLE_NSEQ_ZIP); // default 0: compressed
            Assert.True(p.writeToFile(dir.File("c.nseq")));
            Assert.Equal((byte)'B', File.ReadAllBytes(dir.File("c.nseq"))[0]);
        }
        finally
        {
            // Later tests share the store, so the key is removed even when an assertion fails.
            PlayerPrefs.DeleteKey(SequenceParser.DISABLE_NSEQ_ZIP);
            PlayerPrefs.Reload();
        }
    }
}
