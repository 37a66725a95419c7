#version 330
// One direction of a separable Gaussian blur; run once across and once down.
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec2 _Direction;   // texel step times the blur size
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, uv) * 0.2270270270;
    c += texture(texture0, uv + _Direction * 1.3846153846) * 0.3162162162;
    c += texture(texture0, uv - _Direction * 1.3846153846) * 0.3162162162;
    c += texture(texture0, uv + _Direction * 3.2307692308) * 0.0702702703;
    c += texture(texture0, uv - _Direction * 3.2307692308) * 0.0702702703;
    finalColor = vec4(c.rgb, 1.0) * tint;
}
