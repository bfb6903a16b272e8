/*
 * Checks the named values, keywords and textures that a runtime shares with its shaders, and the
 * layout of colour lookup strips. The tests write to a fresh set of globals and read it back, also
 * through a different type than was written, and follow its version counter. Names keep their
 * entry after a keyword is disabled or a texture set to null, until Reset. The last test compares
 * strip lookups with colours rounded to the strip's grid.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class ShaderGlobalsTests
{
    [Fact]
    public void Values_read_back_as_set_and_convert_between_numbers_and_vectors()
    {
        var globals = new ShaderGlobals();
        globals.SetColor("_Tint", new Color(0.1f, 0.2f, 0.3f, 0.4f));
        globals.SetVector("_Dir", new Vector4(1f, 2f, 3f, 0f));
        globals.SetFloat("_Start", 2.75f);
        globals.SetInt("_Count", 7);

        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), globals.GetColor("_Tint"));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), globals.GetVector("_Tint"));
        Assert.Equal(new Color(1f, 2f, 3f, 0f), globals.GetColor("_Dir"));
        Assert.Equal(2.75f, globals.GetFloat("_Start"));
        // Reading a float as an integer cuts the fraction off: 2.75 gives 2, not 3.
        Assert.Equal(2, globals.GetInt("_Start"));
        Assert.Equal(7, globals.GetInt("_Count"));
        Assert.Equal(7f, globals.GetFloat("_Count"));
        Assert.Equal(ShaderValueKind.Int, globals.Values["_Count"].Kind);
        Assert.False(globals.HasValue("_Never"));
        // A name that was never set reads as zero and does not throw, so HasValue is the way to
        // tell it from a stored 0.
        Assert.Equal(0f, globals.GetFloat("_Never"));

        // The last write wins, whatever its kind.
        globals.SetFloat("_Count", 1.5f);
        Assert.Equal(ShaderValueKind.Float, globals.Values["_Count"].Kind);
        Assert.Equal(1.5f, globals.GetFloat("_Count"));
    }

    [Fact]
    public void Keywords_switch_on_and_off_and_only_real_changes_move_the_version()
    {
        var globals = new ShaderGlobals();
        Assert.False(globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));

        var version = globals.Version;
        globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        Assert.True(globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));
        Assert.True(globals.Version > version);

        // Read again, so that the next check sees the effect of the repeated call alone, which
        // must be none.
        version = globals.Version;
        globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        Assert.Equal(version, globals.Version);

        globals.DisableKeyword(ShaderNames.FOG_KEYWORD);
        Assert.False(globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));
        // A keyword switched off is still known, so the shaders are told it is 0.
        Assert.False(globals.Keywords[ShaderNames.FOG_KEYWORD]);
        Assert.False(globals.IsKeywordEnabled("NEVER_SET"));
    }

    [Fact]
    public void Textures_take_units_in_the_order_first_set_and_none_clears_one()
    {
        var globals = new ShaderGlobals();
        var lut = ColorGrading.Neutral(4);
        globals.SetTexture(ShaderNames.COLOR_GRADE_LUT, lut);
        globals.SetTexture("_Detail", new Texture(2, 2));
        Assert.Same(lut, globals.GetTexture(ShaderNames.COLOR_GRADE_LUT));

        // Null empties the slot but keeps the name and its place. Dropping the name would move
        // "_Detail" from second to first, and with it the unit it takes.
        globals.SetTexture(ShaderNames.COLOR_GRADE_LUT, null);
        Assert.Null(globals.GetTexture(ShaderNames.COLOR_GRADE_LUT));
        Assert.True(globals.HasValue(ShaderNames.COLOR_GRADE_LUT));
        Assert.Equal([ShaderNames.COLOR_GRADE_LUT, "_Detail"], globals.TextureNames);
    }

    [Fact]
    public void A_texture_beyond_the_reserved_units_is_refused_with_an_error()
    {
        var globals = new ShaderGlobals();
        using var log = Log.Capture();
        // Null textures take up places too, so this loop fills all of them without creating a
        // texture.
        for (var i = 0; i < ShaderGlobals.MAX_TEXTURES; i++) globals.SetTexture($"_T{i}", null);

        globals.SetTexture("_OneTooMany", new Texture(1, 1));

        Assert.False(globals.HasValue("_OneTooMany"));
        // The refused name leaves no trace in the list, and the failure shows up as a logged
        // error, not as an exception.
        Assert.Equal(ShaderGlobals.MAX_TEXTURES, globals.TextureNames.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("_OneTooMany", StringComparison.Ordinal));
        // Re-setting one already placed still works.
        globals.SetTexture("_T0", new Texture(1, 1));
        Assert.NotNull(globals.GetTexture("_T0"));
    }

    [Fact]
    public void A_fresh_set_has_a_sensible_look_and_reset_returns_to_it()
    {
        var globals = new ShaderGlobals();
        // These values are there without any call to set them.
        Assert.Equal(32, globals.GetInt(ShaderNames.LUT_COLORS));
        Assert.Equal(0, globals.GetInt(ShaderNames.CUSTOM_LUT));
        Assert.True(globals.GetFloat(ShaderNames.FOG_LENGTH) > 0f);
        Assert.True(globals.GetColor(ShaderNames.SELF_SHADOW_COLOR).R > 0f);

        globals.SetInt(ShaderNames.LUT_COLORS, 16);
        globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        globals.SetTexture("_X", null);
        globals.Reset();

        Assert.Equal(32, globals.GetInt(ShaderNames.LUT_COLORS));
        // Empty is stricter than switched off: a disabled keyword would still be listed here as
        // false.
        Assert.Empty(globals.Keywords);
        Assert.Empty(globals.TextureNames);
    }

    [Fact]
    public void Each_runtime_has_its_own_globals_and_render_settings()
    {
        using var a = TestEngine.Start();
        using var b = TestEngine.Start();
        // Both engines are alive at once, so state shared through a static would show up in the
        // second one.
        a.Runtime.Graphics.Globals.EnableKeyword(ShaderNames.FOG_KEYWORD);
        a.Runtime.Graphics.RenderSettings.Skybox = new SkyMaterial();

        Assert.False(b.Runtime.Graphics.Globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));
        Assert.Null(b.Runtime.Graphics.RenderSettings.Skybox);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.2f, 0.6f, 0.8f)]
    [InlineData(1f, 0f, 0.4f)]
    public void Lookup_strips_are_laid_out_as_the_shader_reads_them(float r, float g, float b)
    {
        // Six entries per channel are steps of 0.2. All the test colours are multiples of that, so
        // they fall exactly on entries of the strip.
        const int n = 6;
        var neutral = ColorGrading.Neutral(n);
        var c = new Color(r, g, b);
        AssertColor(Quantized(c, n), ColorGrading.Lookup(neutral, n, c));

        // Moves each channel to another place, so a lookup that mixed up two axes would give a
        // wrong colour, which greys such as black and white could not reveal.
        var swapped = ColorGrading.CreateLut(n, x => new Color(x.B, x.R, x.G));
        AssertColor(Quantized(new Color(b, r, g), n), ColorGrading.Lookup(swapped, n, c));

        // Green grows upwards: the bottom-left entry is black, the top-left is green.
        Assert.Equal(Color.Black, neutral.GetPixel(0, n - 1));
        // The strip is n slices side by side, each n × n, with pixel y growing downwards. For n =
        // 6 the last slice starts at x = 5 × 6 = 30, and its bottom row is y = 5.
        AssertColor(Color.Green, neutral.GetPixel(0, 0));
        // Blue picks the slice: the last slice's bottom-left entry is blue.
        AssertColor(Color.Blue, neutral.GetPixel((n - 1) * n, n - 1));
    }

    /// <summary>
    /// Rounds each channel to the nearest of n evenly spaced levels: with n = 6, 0.33 × 5 = 1.65
    /// rounds to 2 and gives 0.4. It needs n of at least 2, since n − 1 is the divisor.
    /// </summary>
    private static Color Quantized(Color c, int n)
    {
        float Q(float v) => MathF.Round(v * (n - 1)) / (n - 1);
        return new Color(Q(c.R), Q(c.G), Q(c.B));
    }

    /// <summary>
    /// Compares to two decimals, which absorbs the rounding of stored pixels, and leaves alpha out.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 2);
        Assert.Equal(expected.G, actual.G, 2);
        Assert.Equal(expected.B, actual.B, 2);
    }
}
