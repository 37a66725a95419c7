using System.Globalization;

namespace Quvarel.Gameplay.Core;

/// <summary>How the last level played to its end came out; a bounded run prints it for checks.</summary>
public sealed record LevelResult(int Score, string Rank, int Perfect, int Great, int Good, int Miss, int Lives)
{
    /// <summary>The last level finished in this process (null: none was).</summary>
    public static LevelResult? Last { get; set; }
    /// <summary>Game overs seen in this process.</summary>
    public static int GameOvers { get; set; }

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"result: score={Score} rank={Rank} perfect={Perfect} great={Great} good={Good} miss={Miss} lives={Lives}");
}
