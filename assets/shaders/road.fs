#version 330
// Two texture sets, each lit by its light map, cross-faded; then tint and linear fog.
in vec2 uvMain;
in vec2 uvSecond;
in vec2 uvLight;
in vec2 uvLight2;
in vec4 tint;
in float eyeDistance;

uniform sampler2D texture0;   // _MainTex
uniform sampler2D _SecondTex;
uniform sampler2D _LightTex;
uniform sampler2D _LightTex2;
uniform float _CrossFade;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogEnd;
uniform float _FogEnabled;

out vec4 finalColor;

void main()
{
    // Outside a cross-fade only one set shows: read only its two pictures (the branch is the same for every pixel).
    float k = clamp(_CrossFade, 0.0, 1.0);
    vec4 c;
    if (k < 1.0)
    {
        c = texture(texture0, uvMain);
        c.rgb *= texture(_LightTex, uvLight).rgb;
    }
    if (k > 0.0)
    {
        vec4 b = texture(_SecondTex, uvSecond);
        b.rgb *= texture(_LightTex2, uvLight2).rgb;
        c = k < 1.0 ? mix(c, b, k) : b;
    }
    c *= tint;
    if (_FogEnabled > 0.5)
    {
        float f = _FogEnd > _FogStart ? clamp((eyeDistance - _FogStart) / (_FogEnd - _FogStart), 0.0, 1.0) : step(_FogEnd, eyeDistance);
        c.rgb = mix(c.rgb, _FogColor.rgb, f * _FogColor.a);
    }
    finalColor = c;
}
