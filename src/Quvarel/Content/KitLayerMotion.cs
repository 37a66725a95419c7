using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>
/// What a kit's background animation moves on one layer, relative to where the scene put it: a shift (world
/// units), a scale pulse (a fraction) and a glow (its brightness, 1 unchanged). Kit clips animate these fields.
/// </summary>
public sealed class KitLayerMotion : Behaviour
{
    public float shiftX, shiftY, pulse, glow = 1f;
    /// <summary>The layer's own material, darkened by the glow.</summary>
    public Material? material;

    private Vector3 _position, _scale;
    private bool _rest;
    private float _shownGlow = 1f;

    /// <summary>Takes the layer's current place and size as its rest (the scene may move it before the first frame).</summary>
    public void Rest()
    {
        _position = Transform.LocalPosition;
        _scale = Transform.LocalScale;
        _rest = true;
    }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (!_rest) Rest();
        Transform.LocalPosition = _position + new Vector3(shiftX, shiftY, 0f);
        var s = 1f + pulse;
        Transform.LocalScale = new Vector3(_scale.X * s, _scale.Y * s, _scale.Z);
        // Written only when it changes, so a layer that never glows leaves its colour to others.
        var g = Math.Clamp(glow, 0f, 1f);
        if (material != null && g != _shownGlow)
        {
            var c = material.Color;
            material.Color = new Color(g, g, g, c.A);
            _shownGlow = g;
        }
    }
}
