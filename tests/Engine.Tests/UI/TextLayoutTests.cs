/*
 * Checks font loading and how a Text label measures, wraps, fits, colours and aligns its text.
 * Most tests create a headless host, build one label with UiKit and read the results straight from
 * it without stepping a frame, so changing a property must be reflected at the next read. Expected
 * sizes are mostly computed from the font's own advances and line height instead of being written
 * as fixed numbers.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    [Fact]
    public void The_game_font_is_the_bundled_file_and_has_every_glyph_the_game_shows()
    {
        var font = Font.Default;

        Assert.False(font.isFallback);
        Assert.EndsWith("Inter-Bold.ttf", font.path);
        // Symbols and accented letters that a font with basic Latin only would lack.
        foreach (var c in "÷×éèàâçñöüÉẠạơưđĐ€…–")
            Assert.True(font.HasCharacter(c), $"missing '{c}'");
        Assert.True(font.GetAdvance('W', 100f) > font.GetAdvance('i', 100f));
    }

    [Fact]
    public void A_missing_font_file_falls_back_with_one_error_however_often_it_is_named()
    {
        using var host = EngineHost.CreateHeadless();
        using var log = Debug.Capture();

        var font = Font.Load("/nowhere/none.ttf");
        // Another spelling of the same path. It must give the same font object and no second
        // error, so paths have to be compared after they are resolved.
        var again = Font.Load("/nowhere/../nowhere/none.ttf");

        Assert.True(font.isFallback);
        Assert.Same(font, again);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("none.ttf", StringComparison.Ordinal));
        // The fallback font advances by 0.6 of the size for this letter: 60 at size 100.
        Assert.Equal(60f, font.GetAdvance('A', 100f), 3);
    }

    [Fact]
    public void Measuring_adds_advances_and_wrapping_breaks_at_spaces()
    {
        using var host = EngineHost.CreateHeadless();
        var font = Font.Default;
        var label = UiKit.Label("label", UiKit.Canvas(), "Tap to play", Vector2.Zero, new Vector2(1000f, 400f), 50f);
        var expected = 0f;
        foreach (var c in "Tap to play")
            expected += font.GetAdvance(c, 50f);

        // The plain sum of advances matches to two decimals, so spaces count towards the width and
        // no kerning is added.
        Assert.Equal(expected, label.preferredWidth, 2);
        Assert.Equal(1, label.lineCount);

        // Narrower than the text: one word per line, with the height of three lines.
        label.rectTransform.sizeDelta = new Vector2(font.GetAdvance('p', 50f) * 4.5f, 400f);
        Assert.Equal(3, label.lineCount);
        Assert.Equal(font.GetLineHeight(50f) * 3f, label.renderedSize.Y, 2);
        Assert.Equal(font.GetLineHeight(50f) * 3f, label.preferredHeight, 2);

        label.enableWordWrapping = false;
        Assert.Equal(1, label.lineCount);
        // An explicit line break still splits the text while wrapping is off.
        label.text = "Level\n12";
        Assert.Equal(2, label.lineCount);
    }

    [Fact]
    public void A_word_longer_than_the_line_is_broken_inside()
    {
        using var host = EngineHost.CreateHeadless();
        // Ten wide letters without a space give the wrapper nowhere to break but inside the word.
        var label = UiKit.Label("label", UiKit.Canvas(), "WWWWWWWWWW", Vector2.Zero, new Vector2(200f, 400f), 40f);

        Assert.True(label.lineCount > 1);
        Assert.True(label.renderedSize.X <= 200f);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits()
    {
        using var host = EngineHost.CreateHeadless();
        var label = UiKit.Label("label", UiKit.Canvas(), "Congratulations!", Vector2.Zero, new Vector2(300f, 80f), 100f);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10f;
        label.resizeTextMaxSize = 100f;

        var size = label.renderedFontSize;
        // At size 100 the text is far too wide for 300 units, so the result must lie well below
        // the maximum but not under the minimum of 10.
        Assert.InRange(size, 10f, 60f);
        // Half a unit of tolerance is allowed on each side of the 300 by 80 box.
        Assert.True(label.renderedSize.X <= 300.5f && label.renderedSize.Y <= 80.5f);
        // With ample room the size grows back, but stops at the maximum of 100.
        label.rectTransform.sizeDelta = new Vector2(3000f, 1000f);
        Assert.Equal(100f, label.renderedFontSize);
    }

    [Fact]
    public void Colour_and_sprite_tags_become_coloured_glyphs_and_inline_icons()
    {
        using var host = EngineHost.CreateHeadless();
        var label = UiKit.Label("label", UiKit.Canvas(), "<color=#FFD700>+25</color> <sprite=\"coin\" index=0> <b>x</b><unknown>",
            Vector2.Zero, new Vector2(1000f, 200f), 40f);

        var glyphs = label.Layout().Glyphs;
        // Spaces leave no glyph. The list is therefore three characters, the coin at index 3, then
        // x at index 4, followed by the unknown tag, which is kept as literal text while the bold
        // tags vanish.
        Assert.Equal("+25", string.Concat(glyphs.Take(3).Select(g => (char)g.codepoint)));
        Assert.All(glyphs.Take(3), g => Assert.Equal(Color.FromBytes(255, 215, 0), g.color));
        Assert.Same(SpriteLibrary.coin, glyphs[3].sprite);
        Assert.False(glyphs[4].hasColor);
        Assert.Equal("x<unknown>", string.Concat(glyphs.Skip(4).Select(g => (char)g.codepoint)));

        label.supportRichText = false;
        // With rich text off, every character of the markup is drawn as it stands, so the count is
        // the text's length without its spaces.
        Assert.Equal(label.text.Replace(" ", string.Empty).Length, label.Layout().Glyphs.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_the_line_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var host = EngineHost.CreateHeadless();
        var label = UiKit.Label("label", UiKit.Canvas(), "Hi", Vector2.Zero, new Vector2(500f, 300f), 40f);
        label.alignment = anchor;

        var first = label.Layout().Glyphs[0].position;
        var size = label.renderedSize;
        // The factors are the share of free space placed before the line: 0 at the left or top,
        // 0.5 in the middle, 1 at the right or bottom. Glyph positions thus run from the upper
        // left corner, with y growing downwards.
        Assert.Equal((500f - size.X) * fx, first.X, 2);
        Assert.Equal((300f - size.Y) * fy, first.Y, 2);
    }
}
