using System.Collections;
using Quvarel.Community;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>The server actions the score screen sends for a player's track: a play report and a vote.</summary>
public interface ITrackReports
{
    IEnumerator ReportPlay(string uid, string idMusic, int score, bool finished, QuvServerCommunication.QuvServerResponse response);
    IEnumerator Vote(string uid, string idMusic, string ratingName, int value, QuvServerCommunication.QuvServerResponse response);
}
