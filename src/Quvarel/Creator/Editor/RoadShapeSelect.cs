using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The road-shape editor of the track settings: eleven sliders, one per point across the road, written into the
/// creator's settings as soon as one moves; presets and a flat reset set all of them at once.
/// </summary>
public sealed class RoadShapeSelect : Behaviour
{
    public const float Min = -1, Max = 1;

    public CreatorUIV2? creator;
    public readonly Slider?[] roadSliders = new Slider?[CreatorSettings.ShapePoints];
    public int preset = 1;
    private bool _loading;

    protected override void OnEnable()
    {
        if (creator != null) LoadRoadShape(creator.Settings.getRoadShape());
    }

    /// <summary>Eleven points as they stand, or ten steps from a first point at 0; any other count changes nothing.</summary>
    public void LoadRoadShape(IReadOnlyList<float> values)
    {
        _loading = true;
        if (values.Count == CreatorSettings.ShapePoints)
            for (var i = 0; i < values.Count; i++) roadSliders[i]?.SetValueWithoutNotify(values[i]);
        else if (values.Count == CreatorSettings.ShapePoints - 1)
        {
            roadSliders[0]?.SetValueWithoutNotify(0);
            for (var i = 0; i < values.Count; i++) roadSliders[i + 1]?.SetValueWithoutNotify((roadSliders[i]?.Value ?? 0) + values[i]);
        }
        _loading = false;
    }

    public void LoadRoadShape(int presetNumber)
    {
        preset = presetNumber;
        LoadRoadShape(CreatorSettings.Preset(presetNumber));
        SaveShape();
    }

    /// <summary>The next of the seven presets, round to the flat road after the last.</summary>
    public void NextPreset() => LoadRoadShape(preset % 7 + 1);

    public void ResetShape() => LoadRoadShape(1);

    /// <summary>Bound to every slider: the settings take the eleven points.</summary>
    public void SaveShape()
    {
        if (_loading || creator is null) return;
        var values = new float[CreatorSettings.ShapePoints];
        for (var i = 0; i < values.Length; i++) values[i] = roadSliders[i]?.Value ?? 0;
        creator.Settings.setRoadShape(values);
        creator.MarkChanged();
    }
}
