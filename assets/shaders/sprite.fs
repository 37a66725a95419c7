#version 330
in vec2 uv;
in vec4 tint;
in float eyeDistance;

uniform sampler2D texture0;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogEnd;
uniform float _FogEnabled;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, uv) * tint;
    // Fully clear pixels write nothing, not even depth.
    if (c.a < 0.004) discard;
    if (_FogEnabled > 0.5)
    {
        float f = _FogEnd > _FogStart ? clamp((eyeDistance - _FogStart) / (_FogEnd - _FogStart), 0.0, 1.0) : step(_FogEnd, eyeDistance);
        c.rgb = mix(c.rgb, _FogColor.rgb, f * _FogColor.a);
    }
    finalColor = c;
}
