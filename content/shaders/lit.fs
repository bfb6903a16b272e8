#version 330
// One directional light with a soft wrap, a self-shadow colour on the far side, a highlight (optionally from a
// direction of its own), screen-space fog by view depth (keyword SCREENSPACE_FOG) and colour grading through a
// lookup strip (_LutColors² × _LutColors: blue picks the slice, red runs across it, green up it).

in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

// Material: x specular strength, y shininess, z shading (0 lit, 1 unlit, 2 flat shadow), w receives fog.
uniform vec4 _MatParams;
uniform vec4 _Emission;
// Texture scale (xy) and offset (zw).
uniform vec4 _TexTransform;

// Camera and light, set by the renderer for each camera.
uniform vec3 _ViewPos;
uniform vec3 _ViewDir;
uniform vec3 _LightDir;
uniform vec4 _LightColor;

// Globals.
uniform vec4 _ShadowColor;
uniform vec4 _SelfShadowColor;
uniform int _UseCustomSpecDir;
uniform vec4 _SpecDir;
uniform vec4 _FogColor;
uniform float _FogStart;
uniform float _FogLength;
uniform int SCREENSPACE_FOG;

out vec4 finalColor;

#include "grade.glsl"

vec3 fog(vec3 c)
{
    if (SCREENSPACE_FOG == 0 || _MatParams.w < 0.5) return c;
    float depth = dot(fragPosition - _ViewPos, _ViewDir);
    float f = clamp((depth - _FogStart) / max(_FogLength, 1e-4), 0.0, 1.0);
    return mix(c, _FogColor.rgb, f * _FogColor.a);
}

void main()
{
    vec4 albedo = texture(texture0, fragTexCoord * _TexTransform.xy + _TexTransform.zw) * colDiffuse * fragColor;
    int shading = int(_MatParams.z + 0.5);

    if (shading == 2)
    {
        vec4 shadow = vec4(_ShadowColor.rgb, _ShadowColor.a * albedo.a);
        shadow.rgb = fog(shadow.rgb);
        if (_CustomLut != 0) shadow.rgb = grade(shadow.rgb);
        finalColor = shadow;
        return;
    }

    vec3 color = albedo.rgb;
    if (shading == 0)
    {
        vec3 n = normalize(fragNormal);
        vec3 l = normalize(-_LightDir);
        vec3 v = normalize(_ViewPos - fragPosition);
        float wrap = 0.3;
        float diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
        vec3 shade = mix(_SelfShadowColor.rgb, _LightColor.rgb, diffuse);
        vec3 specDir = _UseCustomSpecDir != 0 ? normalize(_SpecDir.xyz) : l;
        float facing = step(0.0, dot(n, specDir));
        float specular = pow(max(dot(n, normalize(specDir + v)), 0.0), max(_MatParams.y, 1.0)) * _MatParams.x * facing;
        color = albedo.rgb * shade + specular * _LightColor.rgb;
    }
    color += _Emission.rgb;
    color = fog(color);
    if (_CustomLut != 0) color = grade(color);
    finalColor = vec4(color, albedo.a);
}
