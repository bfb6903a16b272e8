#version 330
// Gradient sky: bottom colour below the horizon, top colour above it, by the height of the view direction.

uniform mat4 _InvViewProj;
uniform vec2 _Origin;
uniform vec2 _Resolution;
uniform vec4 _SkyTop;
uniform vec4 _SkyHorizon;
uniform vec4 _SkyBottom;
uniform float _SkyExponent;

out vec4 finalColor;

#include "grade.glsl"

void main()
{
    vec2 ndc = (gl_FragCoord.xy - _Origin) / _Resolution * 2.0 - 1.0;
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
