using Quvarel.Creator;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Creator;

/// <summary>--generate on a song, then the written file played on its own, as a player would from the command line.</summary>
public sealed class GenerateCommandTests : GameplayFixture
{
    private string Song(double seconds, string folder)
    {
        // Drums, bass and chords in four sections: what a player brings, where a click track would give no stars.
        var clip = seconds >= 90 ? Songs.SectionSong().clip : Songs.ClickTrack(120, seconds, "pad");
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var dir = Directory.CreateDirectory(Path.Combine(Root, folder)).FullName;
        var path = Path.Combine(dir, "Tune.wav");
        File.WriteAllBytes(path, WavWriter.Encode16(samples, 1, clip.Frequency));
        return path;
    }

    public override void Dispose()
    {
        AutoPlayer.Requested = false;
        base.Dispose();
    }

    [Fact]
    public void A_generated_track_finds_its_music_from_the_file_alone_and_the_bot_rides_it_to_rank_S()
    {
        var song = Song(96, "music");
        var output = Path.Combine(Root, "tracks", "mine.nseq");
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, GenerateCommand.Run(song, output, stdout, stderr, seed: 5));

        // The song lay elsewhere: it is copied beside the track and named relatively, so the pair can move together.
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(output));
        Assert.Equal("mine.wav", parser.getHeaderData()[SequenceParser.PATH]);
        Assert.Equal(File.ReadAllBytes(song), File.ReadAllBytes(Path.Combine(Root, "tracks", "mine.wav")));

        // A song already in the track's folder is named where it is, and not copied.
        var near = Path.Combine(Root, "tracks", "Tune.wav");
        File.Copy(song, near);
        Assert.Equal(0, GenerateCommand.Run(near, Path.Combine(Root, "tracks", "near.nseq"), stdout, stderr));
        Assert.True(parser.readSEQ(Path.Combine(Root, "tracks", "near.nseq")));
        Assert.Equal("Tune.wav", parser.getHeaderData()[SequenceParser.PATH]);
        Assert.False(File.Exists(Path.Combine(Root, "tracks", "near.wav")));

        // Played with no music named: the level finds the song and the bot takes every star.
        AutoPlayer.Requested = true;
        Assert.True(PlayLevel.HandOver(output, null, out var why), why);
        LevelResult.Last = null;
        OpenGameplay();
        RunUntil(() => LevelResult.Last != null, 4500);
        Assert.True(LevelResult.Last!.Rank == "S", LevelResult.Last.Line());
        Assert.Equal(0, LevelResult.Last.Miss);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(13.5)]
    public void A_song_too_short_for_a_level_is_refused_with_the_reason_and_nothing_is_written(double seconds)
    {
        var song = Song(seconds, "music");
        var output = Path.Combine(Root, "short.nseq");
        var stderr = new StringWriter();
        Assert.Equal(1, GenerateCommand.Run(song, output, new StringWriter(), stderr));
        Assert.Contains("Tune.wav lasts", stderr.ToString());
        Assert.Contains("at least 14 s", stderr.ToString());
        Assert.False(File.Exists(output));
    }
}
