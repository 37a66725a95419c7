using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;

namespace Quvarel.Gameplay.Core;

/// <summary>Road geometry and the mash entry point used by the road objects and stars.</summary>
public static partial class GameUtilities
{
    /// <summary>
    /// World height of the road at a fraction across it. With <paramref name="clampToRoad"/> the first or last height
    /// is used off the road (side obstacles start beyond the edges).
    /// </summary>
    public static float GetTrackHeightAtPosition(float across, bool clampToRoad)
    {
        if (clampToRoad || (across >= 0 && across <= 1)) return RoadHeightAt(across);
        // Off the road without the clamp: carry on along the outermost slope.
        var h = trackShapeValues;
        if (h.Length < 2) return RoadHeightAt(across);
        var step = 1f / (h.Length - 1);
        return across < 0 ? h[0] + (h[0] - h[1]) * (-across / step) : h[^1] + (h[^1] - h[^2]) * ((across - 1) / step);
    }

    /// <summary>A mash star's time is over: the controller judges its percentage.</summary>
    public static ScoreGrade MashTapHandler(MashableStarScript mash) =>
        engine?.mashJudge?.Invoke(mash) ?? ScoreGrade.Miss;
}
