/*
 * Checks how text is measured, split into lines, coloured and fitted to a rectangle. Most tests
 * call TextLayout.Build directly and compare its lines and glyphs with widths measured by the
 * Width helper, so they don't depend on the font's exact numbers. The tests of the text component
 * create it on a UiTestKit and read its layout or the event system's draw list. They share one
 * font loaded from the content folder, while the missing-font test loads its own from an empty
 * directory.
 */
using System.Numerics;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

public sealed class TextTests
{
    /// <summary>
    /// Static so that it is loaded once, as xUnit makes a new instance of the class for each test.
    /// The content folder must lie next to the test binaries.
    /// </summary>
    private static readonly Font ShippedFont = Font.GetDefault(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// An infinite wrap width means that only hard breaks start a new line.
    /// </summary>
    private static TextSettings Settings(float size = 50f, float wrap = float.PositiveInfinity) =>
        new(ShippedFont, size, Color.White) { WrapWidth = wrap };

    /// <summary>
    /// Measures without wrapping. Tests use it to choose wrap widths that fit one text but not a
    /// longer one.
    /// </summary>
    private static float Width(string text, float size = 50f) => TextLayout.Build(text, Settings(size)).Width;

    [Fact]
    public void The_shipped_font_has_the_characters_the_game_shows_and_real_proportional_metrics()
    {
        var face = ShippedFont.Regular;
        Assert.NotNull(face.Path);
        // The last three are the no-break space, the narrow no-break space and the minus sign,
        // which number formatting can produce in some cultures.
        foreach (var c in "AZaz09%:×?!.,-+\u00A0\u202F\u2212")
            Assert.True(face.Supports(c), $"U+{(int)c:X4} is missing");
        // Metrics are fractions of the font size. Descent is negative, so ascent less descent is
        // the line height, one font size here.
        Assert.Equal(1f, face.Ascent - face.Descent, 4);
        Assert.InRange(face.Advance('W'), 0.5f, 1.3f);
        Assert.True(face.Advance('W') > face.Advance('i') * 2);
        Assert.NotEqual(face.Advance('a'), ShippedFont.Bold.Advance('a'));
        // The grouping space of ru-RU numbers is narrower than a space, and draws nothing.
        Assert.InRange(face.Advance(0x202F), face.Advance(' ') * 0.5f, face.Advance(' '));
        Assert.True(FontFace.IsBlank(0x202F));
        // A character the font lacks is measured as the '?' it is drawn as.
        Assert.Equal('?', face.Resolve(0x4E2D));
        Assert.Equal(face.Advance('?'), face.Advance(0x4E2D));
    }

    [Fact]
    public void A_line_is_as_wide_as_its_characters_advances_at_the_font_size()
    {
        var face = ShippedFont.Regular;
        // A plain sum of advances also fixes that no kerning is applied between letters.
        var expected = "Level 12".Sum(c => face.Advance(c)) * 50f;

        Assert.Equal(expected, Width("Level 12"), 3);
        Assert.Equal(expected * 2f, Width("Level 12", 100f), 3);
        // Trailing spaces do not count.
        Assert.Equal(expected, Width("Level 12   "), 3);
    }

    /// <summary>
    /// A tag with an unknown name or a bad value stays as text together with its closing tag. An
    /// opening tag that is never closed is still a tag and gets stripped.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> and <color=#ff8800>orange</color> at <size=80>80</size>", "Bold and orange at 80")]
    [InlineData("<color=#11223344>alpha</color>", "alpha")]
    [InlineData("<color=red>red</color>", "red")]
    [InlineData("<i>italic</i>", "italic")]
    [InlineData("<u>not a tag</u>", "<u>not a tag</u>")]
    [InlineData("closing</b> without opening", "closing</b> without opening")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>")]
    [InlineData("<size=-3>bad</size>", "<size=-3>bad</size>")]
    [InlineData("<b>unclosed", "unclosed")]
    [InlineData("3 < 5 > 2", "3 < 5 > 2")]
    public void Rich_text_tags_are_stripped_and_anything_that_is_not_a_tag_stays_text(string rich, string plain)
    {
        Assert.Equal(plain, RichText.Strip(rich));
        var layout = TextLayout.Build(rich, Settings());
        Assert.Equal(plain, layout.LineText(0));
    }

    [Fact]
    public void Tags_change_the_face_size_and_colour_of_what_they_enclose_only()
    {
        // Stripped of its tags the text is "abcde", so glyphs 0 to 4 are those letters in order.
        var layout = TextLayout.Build("a<b>b</b><size=100>c</size><color=#ff0000>d</color>e", Settings());
        var g = layout.Glyphs;

        Assert.Same(ShippedFont.Regular, g[0].Face);
        Assert.Same(ShippedFont.Bold, g[1].Face);
        Assert.Equal(100f, g[2].Size);
        Assert.Equal(50f, g[3].Size);
        Assert.Equal(Color.Red, g[3].Color);
        Assert.Equal(Color.White, g[4].Color);
        Assert.Same(ShippedFont.Regular, g[4].Face);
        // The big character makes the line taller and the small ones sit on the same baseline.
        Assert.Equal(100f, layout.Lines[0].Height, 3);
        // Tops differ with size, but top plus size times ascent is the baseline, which must be the
        // same for both.
        Assert.Equal(g[0].Top + 50f * ShippedFont.Regular.Ascent, g[2].Top + 100f * ShippedFont.Regular.Ascent, 3);
        Assert.Equal(Width("a") + ShippedFont.Bold.Advance('b') * 50f + Width("c", 100f) + Width("de"), layout.Width, 3);
    }

    [Fact]
    public void Lines_wrap_at_spaces_within_the_width_and_at_hard_breaks()
    {
        // The extra unit keeps rounding from pushing "two" to the next line, and is too little to
        // let "three" fit.
        var wrap = Width("one two") + 1f;
        var layout = TextLayout.Build("one two three\nfour", Settings(wrap: wrap));

        // The space at the wrap stays in the line's text but not in its width, whereas the line
        // break itself is in neither line.
        Assert.Equal(["one two ", "three", "four"], Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= wrap));
        Assert.Equal(layout.Lines[0].Height * 3, layout.Height, 3);
        Assert.Equal(0f, layout.Glyphs[layout.Lines[1].FirstGlyph].X);
    }

    /// <summary>
    /// Both texts read "one two three". If the tags' characters were measured, the tagged one would
    /// break earlier.
    /// </summary>
    [Fact]
    public void Wrapping_measures_the_text_as_it_reads_with_its_tags_stripped()
    {
        var wrap = Width("one two") + 1f;
        var plain = TextLayout.Build("one two three", Settings(wrap: wrap));
        var tagged = TextLayout.Build("<color=#00ff00>one</color> two <color=#ffffff>three</color>", Settings(wrap: wrap));

        Assert.Equal(plain.Lines.Count, tagged.Lines.Count);
        Assert.Equal(plain.Lines.Select(l => l.Width), tagged.Lines.Select(l => l.Width));
    }

    [Fact]
    public void A_number_grouped_with_no_break_spaces_stays_on_one_line_and_an_overlong_word_breaks_between_letters()
    {
        var number = 1234567.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("ru-RU"));
        // Which of the two spaces groups the digits depends on the culture data of the machine, so
        // either is accepted.
        Assert.Contains(number, c => c is '\u00A0' or '\u202F');
        // The width holds the number alone, so a break inside it would show up as a third line.
        var layout = TextLayout.Build("Coins " + number, Settings(wrap: Width(number) + 1f));
        Assert.Equal(["Coins ", number], Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText));

        // Half a unit is too little for a fifth letter. Joining the lines again shows that no
        // letter was lost or doubled.
        var word = TextLayout.Build("Unbreakable", Settings(wrap: Width("Unbr") + 0.5f));
        Assert.Equal("Unbr", word.LineText(0));
        Assert.Equal("Unbreakable", string.Concat(Enumerable.Range(0, word.Lines.Count).Select(word.LineText)));
    }

    [Fact]
    public void A_text_component_aligns_truncates_and_shrinks_to_fit_its_rectangle()
    {
        using var kit = new UiTestKit(1080, 1920);
        var text = UiBuilder.CreateText(kit.Root, "Title", "LEVEL 7", 100f, TextAnchor.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 200));

        var glyphs = kit.Runtime.EventSystem.BuildDrawList().Where(c => c.Kind == UiDrawKind.Glyph).ToList();
        Assert.Equal(6, glyphs.Count); // the space draws nothing
        var width = Width("LEVEL 7", 100f);
        // 540 is the middle of the 1080-wide window, so a centred line starts half its width to
        // the left of it.
        Assert.Equal(540f - width / 2f, glyphs[0].P0.X, 2);
        Assert.Equal(new Vector2(1, 0), glyphs[0].P1);
        Assert.Equal(new Vector2(0, 1), glyphs[0].P2);

        text.Value = "one two three four five six seven eight nine ten";
        // At size 100 a line is 100 high, so a height of 120 has room for one line but not two.
        // The layout keeps them all; only the first is drawn.
        text.RectTransform.SizeDelta = new Vector2(400, 120);
        Assert.True(text.Layout.Lines.Count > 1);
        var shown = kit.Runtime.EventSystem.BuildDrawList().Count(c => c.Kind == UiDrawKind.Glyph);
        var first = text.Layout.Lines[0];
        var inked = text.Layout.Glyphs.Skip(first.FirstGlyph).Take(first.GlyphCount).Count(g => !FontFace.IsBlank(g.Codepoint));
        Assert.Equal(inked, shown);

        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 100;
        Assert.InRange(text.SizeUsed, 10f, 99f);
        Assert.True(text.Layout.Height <= 120f);
        // One size larger must overflow the height, which proves that the largest fitting size was
        // chosen and not just any that fits.
        Assert.True(TextLayout.Build(text.Value, Settings(text.SizeUsed + 1, 400f)).Height > 120f);
    }

    [Fact]
    public void Shrink_to_fit_keeps_the_font_size_while_the_text_fits_and_shrinks_one_that_would_spill_out()
    {
        using var kit = new UiTestKit();
        var text = UiBuilder.CreateText(kit.Root, "Count", "48", 46f);
        text.RectTransform.SizeDelta = new Vector2(122f, 80f);
        // With horizontal overflow the text does not wrap at its spaces, so shrinking is the only
        // way to fit the width.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ShrinkToFit = true;
        text.ResizeTextMinSize = 12f;
        Assert.Equal(46f, text.SizeUsed);

        text.Value = "2 147 483 647";
        Assert.InRange(text.SizeUsed, 12f, 45f);
        Assert.Single(text.Layout.Lines);
        Assert.True(text.Layout.Width <= 122f);
        // As with best fit, the next size up must be too wide, so the text shrinks no more than it
        // has to.
        Assert.True(Width(text.Value, text.SizeUsed + 1f) > 122f);

        // The ceiling is the font size as it is now, not as it was.
        text.Value = "48";
        text.FontSize = 30f;
        Assert.Equal(30f, text.SizeUsed);
    }

    [Fact]
    public void A_colour_tag_colours_its_glyphs_and_the_texts_colour_and_fade_the_rest()
    {
        using var kit = new UiTestKit();
        var text = UiBuilder.CreateText(kit.Root, "Label", "a<color=#ff0000>b</color>", 40f, color: Color.Yellow.WithAlpha(0.5f));

        var glyphs = kit.Runtime.EventSystem.BuildDrawList().Where(c => c.Kind == UiDrawKind.Glyph).ToList();

        Assert.Equal(Color.Yellow.WithAlpha(0.5f), glyphs[0].Color);
        // The tag replaces the colour but not the fade: opaque red under an alpha of 0.5 is drawn
        // as red at 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), glyphs[1].Color);
        Assert.Equal('b', glyphs[1].Codepoint);
    }

    [Fact]
    public void A_missing_font_is_logged_and_text_still_lays_out_with_fixed_metrics()
    {
        using var dir = new TempDirectory();
        // Capture starts before the font is loaded, since the error is logged during that call.
        using var log = Log.Capture();
        var font = Font.GetDefault(new ResourceStore(dir.Path));
        Assert.Contains(log.Errors, e => e.Contains("font", StringComparison.Ordinal));
        Assert.Null(font.Regular.Path);
        var layout = TextLayout.Build("abc", new TextSettings(font, 10f, Color.White));
        // Without a font each character is half the font size wide: 3 × 0.5 × 10 = 15.
        Assert.Equal(15f, layout.Width, 3);

        File.WriteAllBytes(dir.File("broken.ttf"), [0, 1, 0, 0, 0, 9, 0, 0]);
        // Loading a given file directly throws on bad data, unlike GetDefault above, which logs
        // and falls back.
        Assert.Throws<InvalidDataException>(() => FontFace.Load(dir.File("broken.ttf")));
    }
}
