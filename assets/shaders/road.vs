#version 330
// Road, border and background surfaces. Positions arrive in world space (the backend's x is the game's x mirrored).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec3 _WorldSpaceCameraPos;
// The world falls away (z) and turns aside (x) with the square of the distance ahead of the eye;
// the border term lifts what lies beyond the road's edges (side roads) as it goes away, leaving the road itself,
// and so everything standing on it, on the same bend as the objects' shader.
uniform float _CurvatureZ;
uniform float _CurvatureX;
uniform float _CurvatureBorder;
uniform vec4 _MainTex_ST;
uniform vec4 _SecondTex_ST;
uniform vec4 _LightTex_ST;
uniform vec4 _LightTex2_ST;

out vec2 uvMain;
out vec2 uvSecond;
out vec2 uvLight;
out vec2 uvLight2;
out vec4 tint;
out float eyeDistance;

vec2 tiled(vec2 uv, vec4 st) { return uv * (st.xy == vec2(0.0) ? vec2(1.0) : st.xy) + st.zw; }

void main()
{
    vec3 p = vertexPosition;
    float dz = max(p.z - _WorldSpaceCameraPos.z, 0.0);
    float d2 = dz * dz;
    p.y -= _CurvatureZ * d2;
    p.x -= _CurvatureX * d2;
    p.y += _CurvatureBorder * dz * max(abs(p.x - _WorldSpaceCameraPos.x) - 4.0, 0.0);
    uvMain = tiled(vertexTexCoord, _MainTex_ST);
    uvSecond = tiled(vertexTexCoord, _SecondTex_ST);
    uvLight = tiled(vertexTexCoord, _LightTex_ST);
    uvLight2 = tiled(vertexTexCoord, _LightTex2_ST);
    tint = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
    eyeDistance = gl_Position.w;
}
