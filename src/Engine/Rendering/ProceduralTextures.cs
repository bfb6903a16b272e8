namespace Gobble.Engine.Rendering;

/// <summary>Small textures made in code: checkers for ground and crates, soft discs for flat shadows and glows.</summary>
public static class ProceduralTextures
{
    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b, string name = "Checker")
    {
        var texture = new Texture(size, size) { Name = name };
        var cell = Math.Max(1, size / Math.Max(1, cells));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) texture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// White with alpha 1 inside <paramref name="hardness"/> of the radius, falling smoothly to 0 at the edge: the shape
    /// of a flat shadow (with <see cref="ShadingMode.Shadow"/>) or a glow.
    /// </summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0.35f, string name = "SoftDisc")
    {
        var texture = new Texture(size, size) { Name = name };
        var centre = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (size * 0.5f);
                var t = MathUtil.Clamp01((d - hardness) / MathF.Max(1e-4f, 1f - hardness));
                var alpha = 1f - t * t * (3f - 2f * t);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}

/// <summary>
/// Colour-grading lookup strips as the lit shader reads them (global "_ColorGrade_LUT" with "_LutColors" = n):
/// n slices of n × n side by side, blue choosing the slice from left to right, red growing to the right inside a
/// slice and green growing upwards.
/// </summary>
public static class ColorGrading
{
    /// <summary>A strip that maps every colour to <paramref name="grade"/> of it.</summary>
    public static Texture CreateLut(int colors, Func<Color, Color> grade, string name = "Lut")
    {
        if (colors < 2) throw new ArgumentOutOfRangeException(nameof(colors), "A lookup table needs at least 2 colours a channel.");
        var texture = new Texture(colors * colors, colors) { Name = name, Smooth = true };
        var step = 1f / (colors - 1);
        for (var y = 0; y < colors; y++)
        {
            var g = (colors - 1 - y) * step;
            for (var x = 0; x < colors * colors; x++)
            {
                var b = x / colors * step;
                var r = x % colors * step;
                var c = grade(new Color(r, g, b));
                texture.SetPixel(x, y, c with { A = 1f });
            }
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>A strip that changes nothing.</summary>
    public static Texture Neutral(int colors = 32) => CreateLut(colors, c => c, "NeutralLut");

    /// <summary>What the shader reads for <paramref name="c"/> (nearest entry per channel), for checks on the CPU.</summary>
    public static Color Lookup(Texture lut, int colors, Color c)
    {
        int Index(float v) => Math.Clamp((int)MathF.Round(MathUtil.Clamp01(v) * (colors - 1)), 0, colors - 1);
        int r = Index(c.R), g = Index(c.G), b = Index(c.B);
        return lut.GetPixel(b * colors + r, colors - 1 - g);
    }
}
