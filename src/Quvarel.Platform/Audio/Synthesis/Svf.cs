/*
 * Filters one sample per Process call and carries two integrator states over to the next, so each
 * channel of a sound needs its own instance.
 */
namespace Quvarel.Platform.Audio.Synthesis;

/// <summary>Two-pole state-variable filter (topology-preserving form): low, band and high outputs.</summary>
internal struct Svf
{
    private double _ic1, _ic2;

    public (double Low, double Band, double High) Process(double input, double cutoffHz, double q)
    {
        // Keeps the tangent's argument at 0.45π or below, short of its pole at π/2.
        cutoffHz = Math.Clamp(cutoffHz, 10, Dsp.Rate * 0.45);
        var g = Math.Tan(Math.PI * cutoffHz / Dsp.Rate);
        var k = 1 / Math.Max(0.1, q);
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        var v3 = input - _ic2;
        var v1 = a1 * _ic1 + a2 * v3;
        var v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        var low = v2;
        var band = v1;
        return (low, band, input - k * band - low);
    }
}
