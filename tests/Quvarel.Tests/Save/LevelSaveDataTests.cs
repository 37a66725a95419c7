/*
 * Checks how a level's scores, ranks, stars and rating are stored and read back through the record
 * that SaveUtilities.GetSaveData returns. Records of built-in levels go into PlayerPrefsSerializer
 * under level_ keys, while those of tracks whose uid starts with user_ go into the compressed file
 * at ScoresFile.FilePath. A test typically takes a record, saves through it, then asks for a fresh
 * record or reads the raw keys to see what was really stored.
 */
using Quvarel.Core.Save;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Save;

[Collection(SaveCollection.Name)]
public sealed class LevelSaveDataTests : IDisposable
{
    private readonly SaveTestEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData(1200, 1100, false)]
    [InlineData(1200, 1200, false)]
    [InlineData(1200, 1201, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 0, false)]
    public void A_record_is_saved_only_when_strictly_better(int stored, int score, bool written)
    {
        // Written in mixed case and read back below in lower case, since the serializer folds
        // keys. The hard score of 50 is there to show that a normal run leaves the hard side
        // alone.
        PlayerPrefsSerializer.SetInt("level_brenkL4_scoreNormal", stored);
        PlayerPrefsSerializer.SetInt("level_brenkL4_scoreHard", 50);
        var r = SaveUtilities.GetSaveData("brenkL4", true, 4);

        // The counts all differ so that a swapped argument shows: 7 must arrive as the misses and
        // 55 as the dust.
        r.SaveScore(score, true, 10, 9, 8, 7, 6, 55, "A");

        Assert.Equal(written ? score : stored, PlayerPrefsSerializer.GetInt("level_brenkl4_scorenormal"));
        // The details move together with the score: 1200 against a stored 1200 is no record, so
        // rank, misses and dust stay unwritten too.
        Assert.Equal(written ? "A" : "n/c", PlayerPrefsSerializer.GetString("level_brenkl4_ranknormal", "n/c"));
        Assert.Equal(written ? 7 : 0, PlayerPrefsSerializer.GetInt("level_brenkl4_missnormal"));
        Assert.Equal(written ? 55 : 0, PlayerPrefsSerializer.GetInt("level_brenkl4_dustnormal"));
        Assert.Equal(50, PlayerPrefsSerializer.GetInt("level_brenkl4_scorehard"));
        Assert.False(PlayerPrefsSerializer.HasKey("level_brenkl4_rankhard"));
    }

    [Fact]
    public void A_lesser_run_never_replaces_a_better_one_saved_meanwhile()
    {
        // Taken while nothing is saved, so this record has seen no score when 1300 is stored
        // through the other one. SaveScore must compare with the saved value: against what this
        // record first read, the run of 1200 would win.
        var stale = SaveUtilities.GetSaveData("brenkL2", true, 2);
        var r = SaveUtilities.GetSaveData("brenkL2", true, 2);
        r.SaveScore(1300, false, 1, 1, 1, 1, 1, 1, "S");
        r.SaveScore(1250, false, 2, 2, 2, 2, 2, 2, "A");
        stale.SaveScore(1200, false, 3, 3, 3, 3, 3, 3, "B");

        var now = SaveUtilities.GetSaveData("brenkL2", true, 2);
        Assert.Equal(1300, now.scoreHard);
        Assert.Equal("S", now.rankHard);
        Assert.Equal(1, now.missHard);
        // The rating comes out as 5 although SaveRating was not called in this test.
        Assert.Equal(5, now.rating);
    }

    [Fact]
    public void Completing_all_stars_grants_the_star_unlocks_once()
    {
        SaveUtilities.levelUnlock = SaveUtilitiesTests.Table(3);
        var handOver = new HandOverTexts();
        SaveDependencies.HandOver = handOver;
        var r = SaveUtilities.GetSaveData("brenkL3", true, 3);

        // Stars add up over calls: 0 and 2 are not enough, and star 1 alone then completes the
        // set.
        r.SaveStars("brenkL3", [0, 2], true);
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("ns3"));
        r.SaveStars("brenkL3", [1], true);
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("ns3"));
        Assert.True(r.AllStarsNormal);
        Assert.Equal("ns3", handOver.GetText("item_popup", ""));

        // Neither a repeated star on the same record nor a full set on a fresh one announces the
        // unlock again; otherwise the popup text would gain a second ns3.
        r.SaveStars("brenkL3", [1], true);
        SaveUtilities.GetSaveData("brenkL3", true, 3).SaveStars("brenkL3", [0, 1, 2], true);
        Assert.Equal("ns3", handOver.GetText("item_popup", ""));

        // Star numbers run from 0 to 2, so 3 and -1 are passed over without creating a key. The
        // hard set has its own unlock, appended after a comma.
        r.SaveStars("brenkL3", [0, 1, 2, 3, -1], false);
        Assert.Equal("ns3,hs3", handOver.GetText("item_popup", ""));
        Assert.False(PlayerPrefsSerializer.HasKey("level_brenkl3_star3h"));
        // 3 normal and 3 hard stars.
        Assert.Equal(6, SaveUtilities.GetSaveData("brenkL3", false, 0).StarsCount);
    }

    [Fact]
    public void Stars_of_a_level_outside_a_story_or_of_a_user_track_grant_nothing()
    {
        SaveUtilities.levelUnlock = SaveUtilitiesTests.Table(3);
        // The false argument marks a level outside a story, so a full set leaves the unlock of
        // number 3 alone.
        SaveUtilities.GetSaveData("JapanL3", false, 3).SaveStars("JapanL3", [0, 1, 2], true);
        Assert.Equal(0, PlayerPrefsSerializer.GetInt("ns3"));

        // The user_ prefix outweighs the story flag: not even the star keys are written.
        SaveUtilities.GetSaveData("user_l77", true, 3).SaveStars("user_l77", [0, 1, 2], true);
        Assert.False(PlayerPrefsSerializer.HasKey("level_user_l77_star0n"));
    }

    [Fact]
    public void A_user_track_record_lives_in_the_scores_file()
    {
        var r = SaveUtilities.GetSaveData("user_l42", false, 0);
        Assert.Equal(0, r.rating);
        r.SaveRating(4);
        var root = JsonTree.LoadFromCompressedFile(ScoresFile.FilePath);
        // A user track has one score for both difficulties, kept as text beside its rating.
        Assert.Equal("{\"user_l42\":{\"score\":\"0\", \"rating\":\"4\"}}", root.ToString());

        var again = SaveUtilities.GetSaveData("user_l42", false, 0);
        Assert.Equal((0, 0, 4), (again.scoreNormal, again.scoreHard, again.rating));
        // Another track is saved after `again` was read, so the next write has to build on the
        // file's current content or user_other would be lost.
        SaveUtilities.GetSaveData("user_other", false, 0).SaveScore(10, true, 0, 0, 0, 0, 0, 0, "");
        again.SaveScore(900, false, 0, 0, 0, 0, 0, 0, "B");
        // 800 on normal loses to the 900 made on hard, since both share one score.
        again.SaveScore(800, true, 0, 0, 0, 0, 0, 0, "C");

        var last = SaveUtilities.GetSaveData("user_l42", false, 0);
        Assert.Equal((900, 900, 4), (last.scoreNormal, last.scoreHard, last.rating));
        Assert.Equal(10, SaveUtilities.GetSaveData("user_other", false, 0).scoreNormal);
        Assert.False(PlayerPrefsSerializer.HasKey("level_user_l42_scorenormal"));
        Assert.True(SaveUtilities.AlreadyPlayed("user_l42"));
    }

    [Theory]
    [InlineData(new byte[] { 0x42, 0x5A, 0x68, 0x39, 1, 2, 3 })]  // bzip2 header, then garbage
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[0])]
    public void A_damaged_scores_file_is_kept_beside_and_reads_as_empty(byte[] content)
    {
        // Whether the header is right, wrong or absent, the result has to be the same: an empty
        // record, a logged error and a copy of the exact bytes.
        File.WriteAllBytes(ScoresFile.FilePath, content);

        var r = SaveUtilities.GetSaveData("user_l1", false, 0);
        Assert.Equal(0, r.scoreNormal);
        Assert.True(_env.Logged(LogKind.Error, "Scores: unreadable"));
        var kept = Assert.Single(Directory.GetFiles(_env.DataDir, "scores.broken-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));

        // Saving works again afterwards, and it leaves the kept copy as it was.
        r.SaveRating(3);
        Assert.Equal(3, SaveUtilities.GetSaveData("user_l1", false, 0).rating);
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_scores_file_whose_root_is_not_an_object_is_kept_beside()
    {
        // This is validly compressed JSON, so only the kind of its root can get it refused.
        var arr = new JsonTreeArray();
        arr.Add(1);
        arr.SaveToCompressedFile(ScoresFile.FilePath);
        Assert.Equal(0, SaveUtilities.GetSaveData("user_x", false, 0).scoreNormal);
        Assert.Single(Directory.GetFiles(_env.DataDir, "scores.broken-*"));
    }

    [Fact]
    public void A_scores_write_cut_short_leaves_the_old_file()
    {
        SaveUtilities.GetSaveData("user_a", false, 0).SaveRating(2);
        var before = File.ReadAllBytes(ScoresFile.FilePath);

        AtomicFile.WriteInterceptor = (_, _) => throw new IOException("power cut");
        // SaveRating logs the failed write instead of throwing.
        SaveUtilities.GetSaveData("user_b", false, 0).SaveRating(5);
        // Lifted by hand, because the static hook would go on failing later writes.
        AtomicFile.WriteInterceptor = null;

        Assert.Equal(before, File.ReadAllBytes(ScoresFile.FilePath));
        Assert.True(_env.Logged(LogKind.Error, "Scores: cannot write"));
        Assert.Equal(2, SaveUtilities.GetSaveData("user_a", false, 0).rating);
        // A failed write is no damage to the existing file, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(_env.DataDir, "scores.broken-*"));
    }

    [Fact]
    public void An_empty_uid_is_an_empty_record()
    {
        // Without a uid there is nothing to store under, so both saves do nothing and the score
        // stays 0 even after 100.
        var r = SaveUtilities.GetSaveData("", true, 1);
        r.SaveScore(100, true, 0, 0, 0, 0, 0, 0, "A");
        r.SaveStars("", [0], true);
        Assert.Equal("", r.key);
        Assert.Equal(0, r.scoreNormal);
        Assert.False(File.Exists(ScoresFile.FilePath));
    }
}
