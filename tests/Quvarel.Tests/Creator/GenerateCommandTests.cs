using System.Globalization;
using Quvarel.Creator;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Story.Music;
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

    /// <summary>A song as a player might bring it: our sectioned test song or a story level's song, as WAV or FLAC.</summary>
    private string Song(string name, string format)
    {
        float[] samples;
        int rate;
        if (name == "sections")
        {
            var clip = Songs.SectionSong().clip;
            samples = new float[clip.Samples];
            clip.GetData(samples, 0);
            rate = clip.Frequency;
        }
        else
        {
            var id = new StoryContent.LevelId(name.StartsWith("japan", StringComparison.Ordinal), int.Parse(name[^2..], CultureInfo.InvariantCulture));
            samples = SongRenderer.Render(id.Song);
            rate = SongRenderer.SampleRate;
        }
        var path = Path.Combine(Directory.CreateDirectory(Path.Combine(Root, "music")).FullName, name + "." + format);
        File.WriteAllBytes(path, format == "flac"
            ? FlacWriter.Write([samples.Select(v => (int)Math.Round(Math.Clamp(v, -1f, 1f) * 32767)).ToArray()], rate, 16)
            : WavWriter.Encode16(samples, 1, rate));
        return path;
    }

    // Songs and seeds whose tracks once lost an orb or a grain: an orb laid just before a wall over its lane (the bot
    // jumped the wall and the orb with it), stardust under two front obstacles too close to jump both, stardust next to
    // the moment a back obstacle meets the rider.
    [Fact]
    public void Links_planted_beside_the_output_are_replaced_and_nothing_they_point_to_is_written()
    {
        var song = Song(30, "music");
        var outside = Directory.CreateDirectory(Path.Combine(Root, "outside")).FullName;
        var tracks = Directory.CreateDirectory(Path.Combine(Root, "tracks")).FullName;
        foreach (var name in new[] { "mine.wav", "mine.nseq" })
        {
            File.WriteAllText(Path.Combine(outside, name), "not yours");
            File.CreateSymbolicLink(Path.Combine(tracks, name), Path.Combine(outside, name));
        }
        Assert.Equal(0, GenerateCommand.Run(song, Path.Combine(tracks, "mine.nseq"), new StringWriter(), new StringWriter(), seed: 3));
        foreach (var name in new[] { "mine.wav", "mine.nseq" })
        {
            Assert.Equal("not yours", File.ReadAllText(Path.Combine(outside, name)));
            Assert.Null(new FileInfo(Path.Combine(tracks, name)).LinkTarget);
        }
        Assert.Equal(File.ReadAllBytes(song), File.ReadAllBytes(Path.Combine(tracks, "mine.wav")));
    }

    [Theory]
    [InlineData("sections", 5, "wav")]
    [InlineData("sections", 7, "flac")]
    [InlineData("main03", 4, "wav")]
    [InlineData("main06", 6, "flac")]
    [InlineData("main07", 1, "wav")]
    [InlineData("japan02", 6, "wav")]
    [InlineData("japan09", 8, "flac")]
    [InlineData("japan10", 4, "wav")]
    public void Every_generated_track_is_ridden_by_the_bot_to_rank_S_taking_every_grain_and_orb(string name, int seed, string format)
    {
        var song = Song(name, format);
        var output = Path.Combine(Root, "tracks", name + ".nseq");
        Assert.Equal(0, GenerateCommand.Run(song, output, new StringWriter(), new StringWriter(), seed));
        var parser = new SequenceParser();
        Assert.True(parser.readSEQ(output));
        Assert.Equal(name + "." + format, parser.getHeaderData()[SequenceParser.PATH]);
        var events = parser.getListOfEvents();
        var end = events.Single(e => e.typeOfEvent == EventType.END).time;
        Assert.All(events.Where(e => e.typeOfEvent is EventType.OBSTACLE or EventType.STAR or EventType.DUST), e => Assert.True(e.time < end, $"{e.typeOfEvent} at {e.time} after the end {end}"));
        var orbs = events.Count(e => e.typeOfEvent == EventType.OBSTACLE && e.id is >= 11 and <= 13);
        var dust = events.Count(e => e.typeOfEvent == EventType.DUST);

        AutoPlayer.Requested = true;
        Assert.True(PlayLevel.HandOver(output, null, out var why), why);
        LevelResult.Last = null;
        var engine = OpenGameplay();
        var caught = 0;
        engine.EffectRequested += e => caught += e == "OrbCollect" ? 1 : 0;
        RunUntil(() => LevelResult.Last != null, 7000);
        var r = LevelResult.Last!;
        Assert.True(r.Rank == "S", $"{name} seed {seed}: {r.Line()} progress {engine.progressScript?.FinalProgress()}");
        Assert.Equal(0, r.Miss);
        Assert.Equal(dust * engine.score.dustValue, engine.score.dustCatched);
        Assert.Equal(orbs, caught);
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
