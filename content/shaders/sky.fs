#version 330
// Gradient sky: bottom colour below the horizon, top colour above it, by the height of the view direction.

uniform mat4 _InvViewProj;
uniform vec2 _Resolution;
uniform vec4 _SkyTop;
uniform vec4 _SkyHorizon;
uniform vec4 _SkyBottom;
uniform float _SkyExponent;

uniform sampler2D _ColorGrade_LUT;
uniform int _CustomLut;
uniform int _LutColors;

out vec4 finalColor;

vec3 grade(vec3 c)
{
    float n = float(max(_LutColors, 2));
    c = clamp(c, 0.0, 1.0);
    float slice = c.b * (n - 1.0);
    float s0 = floor(slice);
    float s1 = min(s0 + 1.0, n - 1.0);
    float x = (c.r * (n - 1.0) + 0.5) / (n * n);
    float y = 1.0 - (c.g * (n - 1.0) + 0.5) / n;
    vec3 a = texture(_ColorGrade_LUT, vec2(x + s0 / n, y)).rgb;
    vec3 b = texture(_ColorGrade_LUT, vec2(x + s1 / n, y)).rgb;
    return mix(a, b, slice - s0);
}

void main()
{
    vec2 ndc = gl_FragCoord.xy / _Resolution * 2.0 - 1.0;
    vec4 near = _InvViewProj * vec4(ndc, -1.0, 1.0);
    vec4 far = _InvViewProj * vec4(ndc, 1.0, 1.0);
    vec3 dir = normalize(far.xyz / far.w - near.xyz / near.w);
    float h = dir.y;
    // Ease out of the horizon: no kink at it, and a larger exponent reaches the end colours sooner.
    float e = max(_SkyExponent, 0.01);
    float t = 1.0 - pow(1.0 - clamp(abs(h), 0.0, 1.0), e);
    vec3 color = mix(_SkyHorizon.rgb, h >= 0.0 ? _SkyTop.rgb : _SkyBottom.rgb, t);
    if (_CustomLut != 0) color = grade(color);
    finalColor = vec4(color, 1.0);
}
