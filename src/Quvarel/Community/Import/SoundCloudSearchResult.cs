/*
 * Holds the labels, buttons and track id of one search row. SoundCloudSelect clones the row, fills
 * it through initialize, wires its buttons, and later reads the id back to preview or use the
 * track.
 */
using System.Globalization;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Community.Import;

/// <summary>One row of the online music search: title, author, length, and its use and preview buttons.</summary>
public sealed class SoundCloudSearchResult : Behaviour
{
    public Text? title, author, duration;
    public Button? use, preview;
    public Text? previewImage;
    public string resultID = "";

    public void initialize(string id, string titleText, string authorText, string musicLength)
    {
        resultID = id;
        if (title != null) title.Value = titleText;
        if (author != null) author.Value = authorText;
        if (duration != null) duration.Value = LengthText(musicLength);
    }

    /// <summary>Milliseconds as "m:ss": 59999 gives "0:59", 61 minutes "61:00".</summary>
    public static string LengthText(string milliseconds)
    {
        // Text that is not a whole number, or is negative, counts as 0 and shows "0:00". Minutes
        // are not split into hours: "3661000" is 3661 seconds, so 61 and 1, shown as "61:01".
        if (!long.TryParse(milliseconds, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms) || ms < 0) ms = 0;
        var s = ms / 1000;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public Button? getMyPreviewButton() => preview;
    public Button? getMyUseButton() => use;
    public string getID() => resultID;
    public Text? getPreviewImage() => previewImage;
}
