// Colour grading through a lookup table of _LutColors slices laid side by side; shared by the lit and sky shaders.
uniform sampler2D _ColorGrade_LUT;
uniform int _CustomLut;
uniform int _LutColors;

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
