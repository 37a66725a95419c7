/*
 * Checks that MusicImport copies a usable song into the cache file and sets the hand-over keys,
 * and that it refuses unusable input with a reason. SaveTestEnv supplies the data directory
 * holding the cache, so it must be created before anything is imported. The songs are synthesised
 * on the spot, and the bad inputs range from plain text to a link and a named pipe.
 */
using Quvarel.Core.Scenes;
using Quvarel.Creator.Import;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Tests.Save;

namespace Quvarel.Tests.Creator;

/// <summary>
/// LoadSceneHelper is shared by the whole process; xUnit does not run tests of one collection in
/// parallel, so they cannot overwrite each other's keys.
/// </summary>
[Collection(SaveCollection.Name)]
public class MusicImportTests
{
    /// <summary>
    /// A quiet mono sine at 22050 samples a second: 6 s gives 132300 samples, which clears the
    /// five-second minimum, while 1 s falls short of it.
    /// </summary>
    private static byte[] Wav(double seconds)
    {
        var samples = new float[(int)(seconds * 22050)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)Math.Sin(i * 0.05) * 0.3f;
        return WavWriter.Encode16(samples, 1, 22050);
    }

    [Fact]
    public void A_song_is_copied_into_the_cache_with_its_keys()
    {
        using var env = new SaveTestEnv();
        var song = Path.Combine(Path.GetTempPath(), "quvarel-import-" + Guid.NewGuid().ToString("N") + ".wav");
        File.WriteAllBytes(song, Wav(6));
        try
        {
            var result = MusicImport.Import(song);
            Assert.True(result.Ok, result.Message);
            Assert.Equal(File.ReadAllBytes(song), File.ReadAllBytes(Path.Combine(env.DataDir, MusicImport.CacheFile)));
            // The title comes from the file name, whose random part rules out a match with a value
            // left by another test.
            Assert.Equal(Path.GetFileNameWithoutExtension(song), LoadSceneHelper.Instance.GetData("title", ""));
            Assert.True(LoadSceneHelper.Instance.KeyExists("iTunes"));
            Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Sequence));
        }
        finally { File.Delete(song); }
    }

    [Theory]
    [InlineData("notes.txt", "plain text, not music", "not a music file")]
    [InlineData("broken.mp3", "", "empty")]
    [InlineData("short.wav", "SHORT", "shorter than five seconds")]
    [InlineData("song.m4a", "M4A", "MP4/M4A")]
    [InlineData("cut.wav", "CUT", "WAV")]
    [InlineData("zero.mp3", "LINK", "not a regular file")]
    [InlineData("pipe.mp3", "FIFO", "not a regular file")]
    public void Refused_files_say_why_and_leave_the_cache_alone(string name, string content, string expected)
    {
        using var env = new SaveTestEnv();
        Directory.CreateDirectory(env.DataDir);
        var cache = Path.Combine(env.DataDir, MusicImport.CacheFile);
        // An earlier song is planted so that a refusal which had already touched the cache would
        // show up.
        File.WriteAllText(cache, "earlier song");
        var dir = Directory.CreateTempSubdirectory("quvarel-import-").FullName;
        var path = Path.Combine(dir, name);
        // The capitalised words are markers for built content; other strings are written as they
        // are. CUT keeps 20 bytes, less than a usual 44-byte WAV header.
        var bytes = content switch
        {
            "SHORT" => Wav(1),
            "M4A" => [0, 0, 0, 0x18, .. "ftypM4A "u8.ToArray(), .. new byte[64]],
            "CUT" => Wav(6)[..20],
            _ => System.Text.Encoding.UTF8.GetBytes(content),
        };
        // The link leads to a device that never runs out of data, and reading a pipe without a
        // writer blocks, so the import has to judge the file type before it reads.
        if (content == "LINK") File.CreateSymbolicLink(path, "/dev/zero");
        else if (content == "FIFO") Assert.True(Quvarel.TestSupport.SpecialFiles.MakeFifo(path));
        else File.WriteAllBytes(path, bytes);
        try
        {
            var result = MusicImport.Import(path);
            Assert.False(result.Ok);
            Assert.Contains(expected, result.Message);
            Assert.Equal("earlier song", File.ReadAllText(cache));
        }
        finally { Directory.Delete(dir, true); }
    }
}
