/*
 * Turns a label's string into positioned glyphs for drawing. Update skips settings it has already
 * laid out; otherwise it reads the text into tokens once, may search for the largest size that
 * fits, and then places the glyphs line by line. Tokens carry no size, so the search and the
 * placement both run the same line breaker over one token list at different sizes. Measure borrows
 * that list too, and so forces the next Update to start again. Colour tags become tokens of zero
 * width that change the colour of the characters after them.
 */
using System.Numerics;

namespace Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters: the layout takes the column as value % 3 and the row as value / 3, so
    /// LowerCenter (7) gives column 1, row 2.
    /// </summary>
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One placed character or inline sprite; positions are from the rectangle's top-left corner, y down.</summary>
internal struct PlacedGlyph
{
    public int codepoint;
    public Sprite? sprite;
    /// <summary>
    /// For a character this is the pen's x and the top of its line, not the baseline.
    /// </summary>
    public Vector2 position;
    public float size;
    public Color color;
    /// <summary>
    /// False outside colour tags; the color field then holds no meaningful choice, as it may still
    /// carry the colour of a closed tag.
    /// </summary>
    public bool hasColor;
}

/// <summary>What a label asks of the layout; equal settings give the same layout, so it is computed once.</summary>
internal record struct TextSettings(string text, Font font, float fontSize, bool richText, bool wrap, TextAnchor alignment,
    float lineSpacing, bool bestFit, float minSize, float maxSize, Vector2 area);

/// <summary>
/// Lays out a label: reads colour and sprite tags, breaks lines at spaces to fit the width, shrinks the
/// size to fit when asked, and aligns the lines. The result is kept until the settings change.
/// </summary>
internal sealed class TextLayout
{
    readonly List<PlacedGlyph> glyphs = new();
    /// <summary>
    /// The text read last, by Update or Measure. Line starts are indexes into this list, not into
    /// the string.
    /// </summary>
    readonly List<Token> tokens = new();
    readonly List<float> lineWidths = new();
    readonly List<int> lineStarts = new();
    TextSettings settings;
    /// <summary>
    /// True while the tokens and glyphs match the settings field.
    /// </summary>
    bool valid;

    /// <summary>
    /// The live list, refilled in place by the next Update that lays out again; it is not a
    /// snapshot.
    /// </summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The size the text was laid out at (after best fit).</summary>
    public float FontSize { get; private set; }

    public int LineCount { get; private set; }

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    public void Update(in TextSettings next)
    {
        // Strings compare by content but the font by reference, so a change inside an object the
        // settings refer to goes unnoticed here.
        if (valid && next == settings)
            return;
        settings = next;
        valid = true;
        // Must come before sizing and placing, which read only the tokens.
        Tokenise(next.text ?? string.Empty, next.richText);
        var size = next.fontSize;
        if (next.bestFit)
            size = FitSize(next);
        Place(next, size);
    }

    /// <summary>
    /// Makes the next Update lay out again even with equal settings, for example to look up the
    /// sprites of its tags anew.
    /// </summary>
    public void Invalidate() => valid = false;

    /// <summary>Width and height of the text unwrapped (width) and wrapped to <paramref name="wrapWidth"/>.</summary>
    public Vector2 Measure(in TextSettings s, float size, float wrapWidth)
    {
        Tokenise(s.text ?? string.Empty, s.richText);
        var (w, lines) = BreakLines(s.font, size, s.wrap ? wrapWidth : float.PositiveInfinity, null);
        // The tokens now belong to the measured text, so the next Update may not trust them, even
        // if its settings are unchanged.
        valid = false;
        return new Vector2(w, lines * s.font.GetLineHeight(size) * s.lineSpacing);
    }

    /// <summary>
    /// Tries the largest size first, then halves the range until it is within half a pixel: 10 to
    /// 40 takes six halvings. The lower bound is never tested, so text too big even at the minimum
    /// is still laid out near it and overflows.
    /// </summary>
    float FitSize(in TextSettings s)
    {
        float lo = MathF.Max(1f, s.minSize), hi = MathF.Max(lo, s.maxSize);
        if (Fits(s, hi))
            return hi;
        for (var i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(s, mid))
                lo = mid;
            else
                hi = mid;
        }

        // Rounds down to a whole size, towards text that takes less room; the maximum returned
        // above is not rounded.
        return MathF.Floor(lo);
    }

    bool Fits(in TextSettings s, float size)
    {
        // With wrapping on, long words are split, so the width only fails when a single character
        // or sprite is too wide; the height decides the rest.
        var (w, lines) = BreakLines(s.font, size, s.wrap ? s.area.X : float.PositiveInfinity, null);
        return w <= s.area.X + 0.5f && lines * s.font.GetLineHeight(size) * s.lineSpacing <= s.area.Y + 0.5f;
    }

    void Place(in TextSettings s, float size)
    {
        FontSize = size;
        glyphs.Clear();
        // The only call that records line starts; the fitting passes send null.
        var (widest, lines) = BreakLines(s.font, size, s.wrap ? s.area.X : float.PositiveInfinity, lineStarts);
        LineCount = lines;
        var lineHeight = s.font.GetLineHeight(size) * s.lineSpacing;
        var total = lines * lineHeight;
        Size = new Vector2(widest, total);
        var column = (int)s.alignment % 3;
        var row = (int)s.alignment / 3;
        // Text taller than its area gives a negative top when centred or at the bottom: 120 in an
        // area of 100 starts at -10 and spills equally both ways.
        var top = row switch { 0 => 0f, 1 => (s.area.Y - total) / 2f, _ => s.area.Y - total };
        // Kept outside the line loop so that a colour carries over line breaks. There is no stack:
        // a closing tag ends colouring altogether rather than returning to an outer colour.
        var color = default(Color);
        var hasColor = false;
        lineWidths.Clear();
        for (var line = 0; line < lines; line++)
        {
            var start = lineStarts[line];
            var end = line + 1 < lines ? lineStarts[line + 1] : tokens.Count;
            var width = LineWidth(s.font, size, start, end);
            var x = column switch { 0 => 0f, 1 => (s.area.X - width) / 2f, _ => s.area.X - width };
            // Spacing is shared above and below the line: a font line of 20 at spacing 1.5 takes
            // 30 and starts 5 down.
            var y = top + line * lineHeight + (lineHeight - s.font.GetLineHeight(size)) / 2f;
            for (var i = start; i < end; i++)
            {
                var t = tokens[i];
                switch (t.kind)
                {
                    case TokenKind.ColorOn:
                        color = t.color;
                        hasColor = true;
                        continue;
                    case TokenKind.ColorOff:
                        hasColor = false;
                        continue;
                    case TokenKind.Break:
                        continue;
                }

                var advance = Advance(s.font, size, t);
                // Spaces only move the pen. A sprite advances 1.1 times the size and is set in by
                // 0.05, so at size 20 it takes 22 with 1 free on each side.
                if (t.kind == TokenKind.Sprite || (t.codepoint != ' ' && t.codepoint != '\u00A0'))
                {
                    glyphs.Add(new PlacedGlyph
                    {
                        codepoint = t.codepoint,
                        sprite = t.sprite,
                        position = t.kind == TokenKind.Sprite ? new Vector2(x + size * 0.05f, y + (s.font.GetLineHeight(size) - size) / 2f) : new Vector2(x, y),
                        size = size,
                        color = t.kind == TokenKind.Sprite ? Color.white : color,
                        hasColor = t.kind != TokenKind.Sprite && hasColor,
                    });
                }

                x += advance;
            }
        }
    }

    /// <summary>Greedy line breaking; returns the widest line and the line count, and the first token of each line.</summary>
    (float widest, int lines) BreakLines(Font font, float size, float maxWidth, List<int>? starts)
    {
        starts?.Clear();
        // Even empty text has one line, and each later line adds one start, so starts and lines
        // stay equal in number.
        starts?.Add(0);
        var lines = 1;
        float widest = 0f, x = 0f;
        var lineStart = 0;
        var lastSpace = -1;
        for (var i = 0; i < tokens.Count; i++)
        {
            var t = tokens[i];
            if (t.kind == TokenKind.Break)
            {
                widest = MathF.Max(widest, LineWidth(font, size, lineStart, i));
                // The break token stays with the line it ends, so a newline at the end of the text
                // opens an empty last line.
                lineStart = i + 1;
                starts?.Add(lineStart);
                lines++;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = Advance(font, size, t);
            // A space never starts a new line; it may hang past the edge, and the next token that
            // does not fit wraps instead.
            if (t.kind == TokenKind.Char && t.codepoint == ' ')
            {
                lastSpace = i;
                x += advance;
                continue;
            }

            // The second test keeps at least one token on a line, so one wider than the area does
            // not leave an empty line before it. The 0.01 absorbs rounding.
            if (x + advance > maxWidth + 0.01f && i > lineStart)
            {
                // Break after the last space on the line, or inside a word too long for a line of its own.
                var breakAt = lastSpace >= lineStart ? lastSpace + 1 : i;
                widest = MathF.Max(widest, LineWidth(font, size, lineStart, breakAt));
                lineStart = breakAt;
                starts?.Add(lineStart);
                lines++;
                lastSpace = -1;
                // The part of the word already passed moves down too. With advances of 10 and
                // width 50, "ab cdef" overflows at "e": the first line is "ab" (20), and the new
                // one starts with "cd" already counted as 20.
                x = LineWidth(font, size, lineStart, i);
            }

            x += advance;
        }

        widest = MathF.Max(widest, LineWidth(font, size, lineStart, tokens.Count));
        return (widest, lines);
    }

    /// <summary>Width of tokens [start, end) without trailing spaces.</summary>
    float LineWidth(Font font, float size, int start, int end)
    {
        // Only plain spaces are trimmed; a no-break space keeps its width.
        while (end > start && tokens[end - 1].kind == TokenKind.Char && tokens[end - 1].codepoint == ' ')
            end--;
        var w = 0f;
        for (var i = start; i < end; i++)
            w += Advance(font, size, tokens[i]);
        return w;
    }

    static float Advance(Font font, float size, in Token t) => t.kind switch
    {
        TokenKind.Char => font.GetAdvance(t.codepoint, size),
        TokenKind.Sprite => size * 1.1f,
        _ => 0f,
    };

    void Tokenise(string text, bool rich)
    {
        tokens.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A refused tag falls through and its "<" becomes an ordinary character, so TryTag
            // must add no token before returning false.
            if (rich && c == '<' && TryTag(text, i, out var end))
            {
                i = end;
                continue;
            }

            if (c == '\n')
            {
                tokens.Add(new Token { kind = TokenKind.Break });
                continue;
            }

            // Dropped so that "\r\n" makes one break.
            if (c == '\r')
                continue;
            var codepoint = (int)c;
            // Joins a surrogate pair into one token, so a line can't break inside it; a lone
            // surrogate is kept as its own value.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            // A tab becomes a single space and so is also a place to wrap.
            tokens.Add(new Token { kind = TokenKind.Char, codepoint = c == '\t' ? ' ' : codepoint });
        }
    }

    /// <summary>Reads a tag at <paramref name="start"/>; unknown tags are left in the text as typed.</summary>
    bool TryTag(string text, int start, out int end)
    {
        end = text.IndexOf('>', start + 1);
        if (end < 0)
            return false;
        // Colour and sprite words match in any case, the style tags below only in lower case.
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            tokens.Add(new Token { kind = TokenKind.ColorOff });
            return true;
        }

        if (body.StartsWith("color", StringComparison.OrdinalIgnoreCase))
        {
            // Only the start of the word was checked; without "=" the value is empty, parsing
            // fails and the tag is shown as typed.
            var value = Unquote(AfterEquals(body));
            if (!RichTextColors.TryParse(value, out var color))
                return false;
            tokens.Add(new Token { kind = TokenKind.ColorOn, color = color });
            return true;
        }

        if (body.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // The token is added even when no sprite is found, so the tag is still hidden and
            // takes a sprite's width.
            tokens.Add(new Token { kind = TokenKind.Sprite, sprite = SpriteTag(body[6..]) });
            return true;
        }

        // Style tags the bold UI font has no use for are dropped rather than shown.
        return body is "b" or "/b" or "i" or "/i" or "u" or "/u";
    }

    /// <summary>Reads <c>="coin" index=0</c>, <c> name="coin"</c> or <c>=0</c> after the word "sprite".</summary>
    static Sprite? SpriteTag(ReadOnlySpan<char> rest)
    {
        var name = ReadOnlySpan<char>.Empty;
        var index = 0;
        rest = rest.Trim();
        if (rest.StartsWith("="))
        {
            var value = ReadValue(rest[1..], out rest);
            // A number alone picks an index in the default set, as in "sprite=3"; anything else,
            // even "-1", is taken as a set name.
            if (int.TryParse(value, out var i) && !value.IsEmpty && char.IsDigit(value[0]))
                index = i;
            else
                name = value;
        }

        while (!rest.IsEmpty)
        {
            // Each pass consumes one key and its value, so the loop ends; unknown keys are
            // skipped, and a later name or index replaces an earlier one.
            rest = rest.Trim();
            var eq = rest.IndexOf('=');
            if (eq < 0)
                break;
            var key = rest[..eq].Trim();
            var value = ReadValue(rest[(eq + 1)..], out rest);
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase))
                name = value;
            else if (key.Equals("index", StringComparison.OrdinalIgnoreCase) && int.TryParse(value, out var i))
                index = i;
        }

        return SpriteLibrary.Find(name.IsEmpty ? SpriteLibrary.DefaultSet : name.ToString(), index);
    }

    static ReadOnlySpan<char> ReadValue(ReadOnlySpan<char> s, out ReadOnlySpan<char> rest)
    {
        s = s.TrimStart();
        if (s.StartsWith("\"") || s.StartsWith("'"))
        {
            // The position counts from after the opening quote: for "coin" in quotes it is 4, so
            // the value is [1..5] and the rest starts at 6. An unclosed quote is read as a bare
            // word, quote included.
            var close = s[1..].IndexOf(s[0]);
            if (close >= 0)
            {
                rest = s[(close + 2)..];
                return s[1..(close + 1)];
            }
        }

        var space = s.IndexOf(' ');
        rest = space < 0 ? ReadOnlySpan<char>.Empty : s[space..];
        return space < 0 ? s : s[..space];
    }

    static ReadOnlySpan<char> AfterEquals(ReadOnlySpan<char> s)
    {
        var eq = s.IndexOf('=');
        return eq < 0 ? ReadOnlySpan<char>.Empty : s[(eq + 1)..].Trim();
    }

    /// <summary>
    /// The length test stops a lone quote from counting as both ends.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    enum TokenKind
    {
        Char,
        Break,
        Sprite,
        ColorOn,
        ColorOff,
    }

    struct Token
    {
        public TokenKind kind;
        public int codepoint;
        public Sprite? sprite;
        public Color color;
    }
}

/// <summary>Colour values of rich-text tags: "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
internal static class RichTextColors
{
    public static bool TryParse(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.StartsWith("#"))
        {
            var hex = value[1..];
            if (hex.Length == 3)
            {
                // Doubles each digit: "#F80" becomes FF8800, or 255, 136, 0.
                Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
                return TryHex(wide, out color);
            }

            return (hex.Length == 6 || hex.Length == 8) && TryHex(hex, out color);
        }

        // Names match in lower case only, unlike the hex digits.
        Color? named = value switch
        {
            "red" => new Color(1f, 0f, 0f),
            "green" => new Color(0f, 0.8f, 0f),
            "blue" => new Color(0f, 0f, 1f),
            "yellow" => new Color(1f, 0.92f, 0.016f),
            "white" => Color.white,
            "black" => Color.black,
            "orange" => Color.FromBytes(255, 128, 0),
            "purple" => Color.FromBytes(160, 32, 240),
            "grey" or "gray" => Color.gray,
            _ => null,
        };
        if (named == null)
            return false;
        color = named.Value;
        return true;
    }

    static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = Color.white;
        // Starts at 255 so that six digits, which fill three bytes, give an opaque colour.
        Span<byte> b = stackalloc byte[4] { 255, 255, 255, 255 };
        for (var i = 0; i < hex.Length / 2; i++)
        {
            if (!byte.TryParse(hex.Slice(i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out b[i]))
                return false;
        }

        color = Color.FromBytes(b[0], b[1], b[2], b[3]);
        return true;
    }
}
