using System.Globalization;

namespace Quvarel.Story;

/// <summary>
/// The twelve chat stories of the main story, told after levels 1 to 12. Their texts are the terms "STORY_NN_MM"
/// (message MM of story NN) and "STORY_NN_END" (the rider's closing reply) in the story term tables.
/// </summary>
public static class StoryLibrary
{
    // Per story: who sends each message (I = the friend far away, V = the rider), the month the calendar starts on,
    // how many months pass, and the mood of the music (clips of "vetto_music": 1 calm, 2 tender, 3 worried, 4 hopeful).
    private static readonly (string senders, int month, int months, int music)[] Stories =
    [
        ("IIVIV", 0, 1, 2),
        ("IVIIV", 1, 1, 1),
        ("IIVII", 2, 1, 4),
        ("IVIVI", 3, 1, 1),
        ("IIVIV", 4, 1, 3),
        ("IVIIV", 5, 1, 2),
        ("IIIVI", 6, 1, 3),
        ("IVIVI", 7, 1, 3),
        ("IIVIV", 8, 1, 4),
        ("IVIIV", 9, 1, 2),
        ("IIVIV", 10, 1, 3),
        ("IIVIV", 11, 0, 4),
    ];

    public const int Count = 12;

    public static string Term(int story, int message) =>
        "STORY_" + story.ToString("00", CultureInfo.InvariantCulture) + "_" + message.ToString("00", CultureInfo.InvariantCulture);

    public static string EndTerm(int story) => "STORY_" + story.ToString("00", CultureInfo.InvariantCulture) + "_END";

    /// <summary>The twelve month terms, "MONTH_01" (January) to "MONTH_12".</summary>
    public static string[] MonthTerms() =>
        Enumerable.Range(1, 12).Select(m => "MONTH_" + m.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Every term the stories use, for the table checks.</summary>
    public static IEnumerable<string> AllTerms()
    {
        for (var s = 1; s <= Count; s++)
        {
            for (var m = 1; m <= Stories[s - 1].senders.Length; m++) yield return Term(s, m);
            yield return EndTerm(s);
        }
        foreach (var m in MonthTerms()) yield return m;
    }

    public static StoryAsset[] All()
    {
        var list = new StoryAsset[Count];
        for (var s = 1; s <= Count; s++)
        {
            var (senders, month, months, music) = Stories[s - 1];
            var asset = new StoryAsset
            {
                pendingMessaceLocId = EndTerm(s),
                startingMonth = month,
                numberOfMonths = months,
                musicNumber = music,
            };
            for (var m = 0; m < senders.Length; m++) asset.elements.Add(new StoryAsset.StoryElement(Term(s, m + 1), senders[m] == 'V'));
            list[s - 1] = asset;
        }
        return list;
    }
}
