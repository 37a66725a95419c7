#version 330
// Sprites, particles and plain meshes in the world: bent with the world so they stay on the road.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec3 _WorldSpaceCameraPos;
uniform float _CurvatureZ;
uniform float _CurvatureX;
uniform vec4 _MainTex_ST;

out vec2 uv;
out vec4 tint;
out float eyeDistance;

void main()
{
    vec3 p = vertexPosition;
    float dz = max(p.z - _WorldSpaceCameraPos.z, 0.0);
    p.y -= _CurvatureZ * dz * dz;
    p.x -= _CurvatureX * dz * dz;
    uv = vertexTexCoord * (_MainTex_ST.xy == vec2(0.0) ? vec2(1.0) : _MainTex_ST.xy) + _MainTex_ST.zw;
    tint = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
    eyeDistance = gl_Position.w;
}
