/*
 * Keeps the road shape as an array of eleven samples beside plain public fields for the other
 * settings. Both shape setters swap in a whole new array, one from a list and one from a preset,
 * and the getter hands out the array currently held.
 */
using System.Globalization;

namespace Quvarel.Creator.Editor;

/// <summary>The track settings that are not items on the timeline: road shape, genre, initial speed and visual kit.</summary>
public sealed class CreatorSettings
{
    public const int ShapePoints = 11;
    public const int Genres = 8;

    private float[] roadShapeValues = new float[ShapePoints];
    public int genre;
    public int initialSpeed = 20;
    public int indiceVisual;

    /// <summary>
    /// Returns the held array itself, so writing to its elements changes the settings until a
    /// setter replaces it.
    /// </summary>
    public float[] getRoadShape()
    {
        if (roadShapeValues.Length != ShapePoints) roadShapeValues = new float[ShapePoints];
        return roadShapeValues;
    }

    public void setRoadShape(IReadOnlyList<float> values)
    {
        // Starts as zeros: a list of 3 values leaves indexes 3 to 10 at 0, and values past the
        // eleventh are dropped.
        var copy = new float[ShapePoints];
        for (var i = 0; i < Math.Min(ShapePoints, values.Count); i++) copy[i] = values[i];
        roadShapeValues = copy;
    }

    public void setRoadShape(int preset) => roadShapeValues = Preset(preset);

    /// <summary>
    /// Null, non-numeric or overflowing text gives genre 0.
    /// </summary>
    public void setGenre(string text) =>
        genre = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0;

    /// <summary>The road-shape presets 2 to 7; every other number is a flat road.</summary>
    public static float[] Preset(int preset)
    {
        float[] two = [0.5f, 0.3202927f, 0.1802928f, 0.0801708f, 0.0200488f, 0, 0.0200488f, 0.0801708f, 0.1802928f, 0.3202927f, 0.5f];
        // Every arm yields a fresh array, so the caller can keep it without copying.
        return preset switch
        {
            2 => two,
            3 => two.Select(v => -v).ToArray(),
            4 => [1, 0.490635f, 0.1603416f, 0.0100252f, 0.0400976f, 0.2504766f, 0.0400976f, 0.0100252f, 0.1603416f, 0.490635f, 1],
            5 => [-1, -0.8f, -0.6f, -0.4f, -0.2f, 0, 0.2f, 0.4f, 0.6f, 0.8f, 1],
            6 => [1, 0.8f, 0.6f, 0.4f, 0.2f, 0, -0.2f, -0.4f, -0.6f, -0.8f, -1],
            7 => [0, 0.5877852f, 0.9510565f, 0.9510565f, 0.5877852f, 0, -0.5877852f, -0.9510565f, -0.9510565f, -0.5877852f, 0],
            _ => new float[ShapePoints],
        };
    }
}
