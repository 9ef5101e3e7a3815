/*
 * Paints a UIFrame's elements in list order with raylib, later ones over earlier ones. Draw sets
 * the render state and sends each element to DrawImage, DrawText or DrawMesh, which set the clip
 * first; images and text then paint shadow, outline and face in that order. Images and inline
 * icons meet in Shape, which draws a texture part or picks a routine for the code-made shape. The
 * frame counts pixels from the bottom left and raylib from the top left, so positions are flipped
 * with screenHeight, which Draw must set before any helper runs. Fonts and textures are cached
 * until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Engine;

/// <summary>
/// Draws a laid-out frame with raylib in screen space (window host only): code-made sprites as smooth
/// shapes, filled images through scissor rectangles, and text from the game font rasterised once with
/// every character the game shows.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Pixel size at which each font is rasterised once; text of other sizes is scaled from that
    /// atlas.
    /// </summary>
    const int FontRasterSize = 72;
    /// <summary>
    /// Diagonals use 0.707, about the square root of one half, so all eight offsets have length 1
    /// and the outline is equally thick all round.
    /// </summary>
    static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.707f, 0.707f), new(-0.707f, 0.707f), new(0.707f, -0.707f), new(-0.707f, -0.707f),
    ];

    /// <summary>
    /// Several keys may hold raylib's default font, which Dispose must not unload.
    /// </summary>
    readonly Dictionary<Font, RlFont> fonts = new();
    readonly GpuTextures textures = new();
    /// <summary>
    /// Scratch space that each Star call overwrites, so drawing a star allocates nothing.
    /// </summary>
    readonly Vector2[] starPoints = new Vector2[10];
    int screenHeight;
    /// <summary>
    /// Set by DrawText for the current label and read by DrawGlyphs, so it must be assigned before
    /// any glyph is drawn.
    /// </summary>
    float rasterSizePerEm = 1f;
    /// <summary>
    /// True while a raylib scissor is open; only SetScissor changes it.
    /// </summary>
    bool scissor;

    public void Draw(UIFrame frame)
    {
        screenHeight = Raylib.GetScreenHeight();
        // raylib queues geometry, so what is already queued must be flushed before the state
        // changes, or it would be drawn under the UI's settings. With the depth test off, list
        // order alone decides what is on top.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var elements = frame.Elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            // Scale 0 marks rectangles with no usable projection or no size; nearly transparent
            // elements are skipped too.
            if (e.scale <= 0f || e.tint.a <= 0.001f)
                continue;
            switch (e.graphic)
            {
                case Image image:
                    DrawImage(image, e);
                    break;
                case Text text:
                    DrawText(text, e);
                    break;
                case MeshGraphic mesh:
                    DrawMesh(mesh, e);
                    break;
            }
        }

        // The last clip is closed and the queued UI flushed while culling and depth test are still
        // off; only then is the state restored for later drawing.
        SetScissor(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
        {
            // raylib owns its default font, and it can be cached for several fonts at once, so it
            // is recognised by texture id and left loaded.
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
                Raylib.UnloadFont(f);
        }

        fonts.Clear();
        textures.Dispose();
    }

    void DrawImage(Image image, in UIElement e)
    {
        var color = image.color * e.tint;
        if (color.a <= 0.001f)
            return;
        var rec = ToScreen(e.screen);
        // Rect, RoundedRect and Bevel sprites without a texture report an aspect of 0, meaning no
        // fixed shape, so they stretch even when the image preserves aspect.
        if (image.preserveAspect && image.sprite is { aspect: > 0f } s)
            rec = Fit(rec, s.aspect);
        var shadow = image.GetComponent<Shadow>();
        var outline = image.GetComponent<Outline>();
        // From 0.999 up the image counts as full and takes the ordinary path; at 0.001 or below
        // nothing is drawn, not even shadow or outline.
        var filled = image.type == ImageType.Filled && image.fillAmount < 0.999f;
        if (filled && image.fillAmount <= 0.001f)
            return;
        Rect clip = e.clip;
        var clipped = e.clipped;
        // A straight fill draws the whole picture and lets the scissor cut it, so the picture
        // isn't squeezed. The cut is a share of the element's full rectangle, not of the
        // aspect-fitted one, and it trims shadow and outline as well.
        if (filled && image.fillMethod != FillMethod.Radial360)
        {
            clip = clipped ? Intersect(clip, FillRect(image, e.screen)) : FillRect(image, e.screen);
            clipped = true;
        }

        SetScissor(clipped, clip);
        if (shadow != null && shadow.enabled)
        {
            // Effect distances count y upwards while the screen counts it downwards, hence the
            // minus sign.
            var offset = new Vector2(shadow.effectDistance.X, -shadow.effectDistance.Y) * e.scale;
            Shape(image.sprite, Offset(rec, offset), shadow.effectColor.WithAlpha(shadow.effectColor.a * color.a));
        }

        if (outline != null && outline.enabled)
        {
            var d = outline.effectDistance * e.scale;
            // The outline is the same shape grown on every side and painted behind the face: a
            // width of 100 with d of 3 becomes 106.
            Shape(image.sprite, new Rectangle(rec.X - d, rec.Y - d, rec.Width + 2 * d, rec.Height + 2 * d), outline.effectColor.WithAlpha(outline.effectColor.a * color.a));
        }

        // A radial fill paints a flat sector in the image's colour, without the sprite's picture.
        // Half the diagonal as radius reaches the corners, and the scissor trims the sector back
        // to the rectangle.
        if (filled && image.fillMethod == FillMethod.Radial360)
        {
            var center = new Vector2(rec.X + rec.Width / 2f, rec.Y + rec.Height / 2f);
            var radius = MathF.Sqrt(rec.Width * rec.Width + rec.Height * rec.Height) / 2f;
            // raylib angles run clockwise from +x on screen; fill from the top.
            var sweep = 360f * image.fillAmount;
            // For a fill of 0.25 the sweep is 90 degrees: clockwise runs from -90 to 0, top to
            // right; the other way covers -180 to -90, left to top.
            var start = image.fillClockwise ? -90f : -90f - sweep;
            SetScissor(true, clipped ? Intersect(clip, e.screen) : e.screen);
            // Round sprites need the inscribed circle, otherwise the sector would fill out to the
            // rectangle's corners.
            if (image.sprite?.shape is SpriteShape.Circle or SpriteShape.Coin)
                radius = MathF.Min(rec.Width, rec.Height) / 2f;
            Raylib.DrawCircleSector(center, radius, start, start + sweep, 48, ToRl(color));
            return;
        }

        Shape(image.sprite, rec, color);
    }

    /// <summary>Each quad in the material's blend: a round texture draws the circle the quad encloses, any other a filled quad.</summary>
    void DrawMesh(MeshGraphic graphic, in UIElement e)
    {
        var mesh = graphic.builtMesh;
        if (mesh.quadCount == 0)
            return;
        SetScissor(e.clipped, e.clip);
        // Mesh vertices are relative to the pivot, so its screen position is found first, still
        // counted from the bottom left; ToScreenPoint does the flip.
        var pivot = new Vector2(e.screen.x + e.screen.width * graphic.rectTransform.pivot.X, e.screen.y + e.screen.height * graphic.rectTransform.pivot.Y);
        var tint = graphic.color * e.tint;
        var round = graphic.material?.mainTexture?.shape is SpriteShape.Circle;
        var additive = graphic.material?.shader.blend == BlendMode.Additive;
        // The blend mode is global raylib state, so it is ended after the last quad, or the next
        // elements would be drawn additively.
        if (additive)
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        for (var q = 0; q < mesh.quadCount; q++)
        {
            var v = mesh.Quad(q);
            var color = ToRl(v[0].color * tint);
            var a = ToScreenPoint(pivot, v[0].position, e.scale);
            var b = ToScreenPoint(pivot, v[1].position, e.scale);
            var c = ToScreenPoint(pivot, v[2].position, e.scale);
            var d = ToScreenPoint(pivot, v[3].position, e.scale);
            if (round)
            {
                // The centre is the middle of the a to c diagonal and the radius half of side a to
                // b, so the circle touches all four sides when the quad is square.
                Raylib.DrawCircleV((a + c) / 2f, Vector2.Distance(a, b) / 2f, color);
                continue;
            }

            // The quad is split along the a to c diagonal. Draw has turned culling off, so
            // mirrored quads show as well.
            Raylib.DrawTriangle(a, c, b, color);
            Raylib.DrawTriangle(a, d, c, color);
        }

        if (additive)
            Raylib.EndBlendMode();
    }

    /// <summary>
    /// Scales around the pivot, then flips y: with a screen height of 720, pivot y 100, local y 10
    /// and scale 2, the result is 720 - 120 = 600.
    /// </summary>
    Vector2 ToScreenPoint(Vector2 pivot, Vector2 local, float scale) => new(pivot.X + local.X * scale, screenHeight - (pivot.Y + local.Y * scale));

    void DrawText(Text text, in UIElement e)
    {
        // Laid out in UI units, so line breaks don't change with screen resolution; DrawGlyphs
        // applies the scale to pixels.
        var layout = text.Layout(e.size);
        var glyphs = layout.Glyphs;
        if (glyphs.Count == 0)
            return;
        var font = GpuFont(text.font);
        rasterSizePerEm = text.font.RasterSizePerEm;
        var baseColor = text.color * e.tint;
        // The label's top-left corner on the screen, from which glyph positions count right and
        // down.
        var origin = new Vector2(e.screen.x, screenHeight - e.screen.yMax);
        SetScissor(e.clipped, e.clip);
        var shadow = text.GetComponent<Shadow>();
        if (shadow != null && shadow.enabled)
        {
            var offset = new Vector2(shadow.effectDistance.X, -shadow.effectDistance.Y) * e.scale;
            // Passing false paints each glyph and icon in the shadow colour, ignoring rich-text
            // colours; the outline below does the same.
            DrawGlyphs(glyphs, font, origin + offset, e.scale, shadow.effectColor.WithAlpha(shadow.effectColor.a * baseColor.a), false);
        }

        var outline = text.GetComponent<Outline>();
        if (outline != null && outline.enabled)
        {
            var color = outline.effectColor.WithAlpha(outline.effectColor.a * baseColor.a);
            var d = outline.effectDistance * e.scale;
            // The outline is eight shifted copies of the text, so an outlined label costs nine
            // glyph passes, or ten with a shadow.
            foreach (var dir in OutlineDirections)
                DrawGlyphs(glyphs, font, origin + dir * d, e.scale, color, false);
        }

        DrawGlyphs(glyphs, font, origin, e.scale, baseColor, true);
    }

    /// <summary>
    /// Draws one pass over the glyphs. With ownColors, tagged text and icons keep their own colours
    /// and take only the alpha from color; without it everything is drawn in color.
    /// </summary>
    void DrawGlyphs(IReadOnlyList<PlacedGlyph> glyphs, RlFont font, Vector2 origin, float scale, Color color, bool ownColors)
    {
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var p = origin + g.position * scale;
            var size = g.size * scale;
            if (g.sprite != null)
            {
                // Effects draw the icon's silhouette; the face keeps the icon's own colours.
                var tint = ownColors ? Color.white.WithAlpha(color.a) : color;
                Shape(g.sprite, new Rectangle(p.X, p.Y, size, size), tint);
                continue;
            }

            // A colour tag replaces the label's colour but still fades with it: a tag alpha of 1
            // on a label at 0.5 is drawn at 0.5.
            var c = ownColors && g.hasColor ? g.color.WithAlpha(g.color.a * color.a) : color;
            Raylib.DrawTextCodepoint(font, g.codepoint, p, size * rasterSizePerEm, ToRl(c));
        }
    }

    // Sprite rectangles count from the texture's lower-left corner; the pixels are stored top row first.
    void DrawPicture(Texture2D picture, Rect part, Rectangle r, RlColor tint)
    {
        var gpu = textures.Get(picture);
        // For a picture 256 pixels high, a part from y 0 to 64 starts at row 256 - 64 = 192.
        var source = new Rectangle(part.x, picture.height - part.yMax, part.width, part.height);
        Raylib.DrawTexturePro(gpu, source, r, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Loads a font on first use and caches the outcome, including the fallback to the default
    /// font, so a failed load is logged once and not retried every frame.
    /// </summary>
    RlFont GpuFont(Font font)
    {
        if (fonts.TryGetValue(font, out var loaded))
            return loaded;
        if (font.isFallback || font.path == null)
        {
            loaded = Raylib.GetFontDefault();
        }
        else
        {
            // The atlas holds just these characters, so one missing from the list has no glyph of
            // its own to draw.
            var codepoints = font.GameCodepoints();
            loaded = Raylib.LoadFontEx(font.path, FontRasterSize, codepoints, codepoints.Length);
            if (loaded.Texture.Id == 0)
            {
                Debug.LogError($"Font '{font.path}' could not be rasterised; using the built-in font");
                loaded = Raylib.GetFontDefault();
            }
            else
            {
                // The trilinear filter blends between mipmap levels, so they must exist first;
                // they keep text much smaller than the raster size smooth.
                Raylib.GenTextureMipmaps(ref loaded.Texture);
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            }
        }

        fonts[font] = loaded;
        return loaded;
    }

    /// <summary>
    /// Draws a sprite into a screen rectangle. A texture takes precedence over the shape, and no
    /// sprite at all means a plain rectangle, so the shape cases below can rely on a sprite being
    /// present.
    /// </summary>
    void Shape(Sprite? sprite, Rectangle r, Color color)
    {
        var c = ToRl(color);
        if (sprite?.texture is { } picture)
        {
            DrawPicture(picture, sprite.rect, r, c);
            return;
        }

        var shape = sprite?.shape ?? SpriteShape.Rect;
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Icons are built in a centred square of the shorter side and so keep their proportions;
        // Rect, RoundedRect, Bevel and Circle stretch to the whole rectangle.
        var s = MathF.Min(r.Width, r.Height);
        switch (shape)
        {
            case SpriteShape.Rect:
                Raylib.DrawRectangleRec(r, c);
                break;
            case SpriteShape.RoundedRect:
                Rounded(r, sprite!.cornerRadius, color);
                break;
            case SpriteShape.Bevel:
                Bevel(r, sprite!.cornerRadius, color);
                break;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)center.X, (int)center.Y, r.Width / 2f, r.Height / 2f, c);
                break;
            case SpriteShape.Coin:
                Coin(center, s / 2f, color);
                break;
            case SpriteShape.Key:
                Key(center, s, color);
                break;
            case SpriteShape.Star:
                Star(center, s / 2f, Mul(Palette.Gold, color));
                break;
            case SpriteShape.Heart:
                Heart(center, s, Mul(Palette.Red, color));
                break;
            case SpriteShape.Check:
                // Points are fractions of s from the centre with y down. At s = 100 the tick runs
                // from (-32, 2) down to (-8, 26) and up to (34, -22).
                Stroke(center, s, color, new Vector2(-0.32f, 0.02f), new Vector2(-0.08f, 0.26f), new Vector2(0.34f, -0.22f));
                break;
            case SpriteShape.Close:
                Stroke(center, s, color, new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f));
                Stroke(center, s, color, new Vector2(0.28f, -0.28f), new Vector2(-0.28f, 0.28f));
                break;
            case SpriteShape.Play:
                Raylib.DrawTriangle(center + new Vector2(-0.28f, -0.36f) * s, center + new Vector2(-0.28f, 0.36f) * s, center + new Vector2(0.38f, 0f) * s, c);
                break;
            case SpriteShape.Gift:
                Gift(center, s, color);
                break;
            case SpriteShape.Lock:
                Lock(center, s, color);
                break;
            case SpriteShape.Layered:
                Layers(sprite!, new Rectangle(center.X - s / 2f, center.Y - s / 2f, s, s), color);
                break;
        }
    }

    void Layers(Sprite sprite, Rectangle square, Color tint)
    {
        // By index: a foreach over the read-only list would box its enumerator on every draw.
        var layers = sprite.layers;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var a = layer.area;
            // Areas count from the square's top left: x 0.5, y 0, width and height 0.5 in a
            // 100-pixel square at (20, 30) give a 50-pixel square at (70, 30).
            var part = new Rectangle(square.X + a.x * square.Width, square.Y + a.y * square.Height, a.width * square.Width, a.height * square.Height);
            // The tint multiplies into each layer, so colour and fade reach the whole picture,
            // including layers that are themselves layered.
            Shape(layer.sprite, part, layer.color * tint);
        }
    }

    static void Rounded(Rectangle r, float radius, Color color)
    {
        var shorter = MathF.Min(r.Width, r.Height);
        if (shorter <= 0f)
            return;
        // raylib measures roundness against half the shorter side, so the fraction is doubled:
        // 0.25 becomes 0.5, and 0.5 becomes 1, a full pill end.
        Raylib.DrawRectangleRounded(r, Math.Clamp(radius * 2f, 0f, 1f), 16, ToRl(color));
    }

    /// <summary>A raised button: a darker lip below the face and a soft shine on its upper half.</summary>
    static void Bevel(Rectangle r, float radius, Color color)
    {
        // The lip is the strip of the darker full-size shape that the shorter face leaves
        // uncovered, at least 2 pixels high so that it shows on small buttons.
        var lip = MathF.Max(2f, r.Height * 0.1f);
        Rounded(r, radius, Mul(color, new Color(0.72f, 0.72f, 0.72f)));
        var face = new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        // The radius is a fraction of the shorter side, so it is raised to keep the corners
        // matching when height is that side: 100 high with a lip of 10 turns 0.3 into 0.333, and
        // both give 30 pixels.
        Rounded(face, radius * r.Height / face.Height, color);
        var inset = MathF.Max(2f, face.Height * 0.1f);
        var shine = new Rectangle(face.X + inset * 1.5f, face.Y + inset * 0.6f, face.Width - inset * 3f, face.Height * 0.42f);
        // The shine stays white whatever the button's colour, and takes only its alpha so that it
        // fades along.
        Rounded(shine, 0.5f, new Color(1f, 1f, 1f, 0.22f * color.a));
    }

    /// <summary>
    /// Stacks discs from back to front, so the order matters. The first is shifted down by 8% of
    /// the radius and shows below the coin as its thickness.
    /// </summary>
    static void Coin(Vector2 c, float r, Color tint)
    {
        Raylib.DrawCircleV(c + new Vector2(0f, r * 0.08f), r, ToRl(Mul(Palette.GoldDark, tint)));
        Raylib.DrawCircleV(c, r * 0.94f, ToRl(Mul(Palette.GoldDark, tint)));
        Raylib.DrawCircleV(c, r * 0.82f, ToRl(Mul(Palette.Gold, tint)));
        Raylib.DrawRing(c, r * 0.56f, r * 0.66f, 0f, 360f, 36, ToRl(Mul(Palette.GoldMid, tint)));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.1f, c.Y - r * 0.36f, r * 0.2f, r * 0.72f), 0.6f, 6, ToRl(Mul(Palette.GoldMid, tint)));
        Raylib.DrawCircleV(c + new Vector2(-r * 0.38f, -r * 0.4f), r * 0.14f, ToRl(new Color(1f, 1f, 1f, 0.75f * tint.a)));
    }

    /// <summary>
    /// Dark copies of bow and shaft go first, slightly lower, and show as a shaded edge under the
    /// gold. The hole in the bow is a dark disc painted on top, not a gap.
    /// </summary>
    static void Key(Vector2 c, float s, Color tint)
    {
        var gold = ToRl(Mul(Palette.Gold, tint));
        var dark = ToRl(Mul(Palette.GoldDark, tint));
        var bow = c + new Vector2(-0.22f, 0f) * s;
        Raylib.DrawCircleV(bow + new Vector2(0f, s * 0.03f), s * 0.25f, dark);
        Raylib.DrawRectangleRec(new Rectangle(bow.X, c.Y - s * 0.06f + s * 0.03f, s * 0.66f, s * 0.13f), dark);
        Raylib.DrawCircleV(bow, s * 0.25f, gold);
        Raylib.DrawCircleV(bow, s * 0.1f, dark);
        Raylib.DrawRectangleRec(new Rectangle(bow.X + s * 0.2f, c.Y - s * 0.065f, s * 0.5f, s * 0.13f), gold);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.22f, c.Y, s * 0.1f, s * 0.22f), gold);
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.38f, c.Y, s * 0.1f, s * 0.16f), gold);
    }

    void Star(Vector2 c, float r, Color color)
    {
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top (-90 degrees) and steps by 36, with even points on the outer
            // radius and odd ones at 0.45 of it, which gives five tips.
            var angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? r : r * 0.45f;
            starPoints[i] = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        var col = ToRl(color);
        // A fan of triangles around the centre; the modulo joins the last point to the first and
        // closes the outline.
        for (var i = 0; i < 10; i++)
            Raylib.DrawTriangle(c, starPoints[(i + 1) % 10], starPoints[i], col);
    }

    /// <summary>
    /// Two discs form the lobes and a triangle the point, whose tip sits 0.4 of s below the centre;
    /// a small white disc adds the shine.
    /// </summary>
    static void Heart(Vector2 c, float s, Color color)
    {
        var col = ToRl(color);
        var r = s * 0.26f;
        Raylib.DrawCircleV(c + new Vector2(-0.2f, -0.12f) * s, r, col);
        Raylib.DrawCircleV(c + new Vector2(0.2f, -0.12f) * s, r, col);
        Raylib.DrawTriangle(c + new Vector2(-0.44f, -0.04f) * s, c + new Vector2(0f, 0.4f) * s, c + new Vector2(0.44f, -0.04f) * s, col);
        Raylib.DrawCircleV(c + new Vector2(-0.26f, -0.2f) * s, s * 0.06f, ToRl(new Color(1f, 1f, 1f, 0.6f * color.a)));
    }

    static void Stroke(Vector2 c, float s, Color color, params ReadOnlySpan<Vector2> points)
    {
        var col = ToRl(color);
        var thick = s * 0.16f;
        // Draws one segment fewer than there are points, so a single point leaves just its dot and
        // none draws nothing.
        for (var i = 0; i + 1 < points.Length; i++)
            Raylib.DrawLineEx(c + points[i] * s, c + points[i + 1] * s, thick, col);
        // Discs as wide as the line round off the ends and fill the notch where two segments meet.
        foreach (var p in points)
            Raylib.DrawCircleV(c + p * s, thick / 2f, col);
    }

    static void Gift(Vector2 c, float s, Color tint)
    {
        var red = Mul(Palette.Red, tint);
        var ribbon = ToRl(Mul(Palette.Gold, tint));
        // The box is darkened to 0.85 so that the lid stands out against it; lid and ribbon are
        // painted afterwards and cover its top.
        Rounded(new Rectangle(c.X - s * 0.36f, c.Y - s * 0.08f, s * 0.72f, s * 0.46f), 0.12f, Mul(red, new Color(0.85f, 0.85f, 0.85f)));
        Rounded(new Rectangle(c.X - s * 0.42f, c.Y - s * 0.22f, s * 0.84f, s * 0.18f), 0.2f, red);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.07f, c.Y - s * 0.22f, s * 0.14f, s * 0.6f), ribbon);
        Raylib.DrawCircleV(c + new Vector2(-0.12f, -0.3f) * s, s * 0.1f, ribbon);
        Raylib.DrawCircleV(c + new Vector2(0.12f, -0.3f) * s, s * 0.1f, ribbon);
    }

    static void Lock(Vector2 c, float s, Color tint)
    {
        var steel = Mul(new Color(0.55f, 0.6f, 0.68f), tint);
        // Angles run clockwise from the right on screen, so 180 to 360 is the upper half: the arch
        // of the shackle.
        Raylib.DrawRing(c + new Vector2(0f, -0.1f) * s, s * 0.16f, s * 0.25f, 180f, 360f, 24, ToRl(steel));
        // The legs continue the arch: 0.16 to 0.25 of s from the middle matches the ring's radii,
        // and their lower ends go under the body painted next.
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.25f, c.Y - s * 0.12f, s * 0.09f, s * 0.1f), ToRl(steel));
        Raylib.DrawRectangleRec(new Rectangle(c.X + s * 0.16f, c.Y - s * 0.12f, s * 0.09f, s * 0.1f), ToRl(steel));
        Rounded(new Rectangle(c.X - s * 0.34f, c.Y - s * 0.04f, s * 0.68f, s * 0.44f), 0.18f, Mul(Palette.Gold, tint));
        Raylib.DrawCircleV(c + new Vector2(0f, 0.14f) * s, s * 0.07f, ToRl(Mul(Palette.GoldDark, tint)));
    }

    /// <summary>
    /// Replaces the current clip. raylib scissors don't nest, so an open one is closed first, and
    /// callers pass a clip that is already intersected.
    /// </summary>
    void SetScissor(bool on, Rect clip)
    {
        if (scissor)
        {
            Raylib.EndScissorMode();
            scissor = false;
        }

        if (!on)
            return;
        var x = (int)MathF.Floor(clip.x);
        // raylib wants the top edge: with a screen height of 720, a clip from y 100 to 200 starts
        // at 520. An empty clip gives a zero-size scissor, which hides everything.
        var y = (int)MathF.Floor(screenHeight - clip.yMax);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.width)), Math.Max(0, (int)MathF.Ceiling(clip.height)));
        scissor = true;
    }

    /// <summary>
    /// The filled part of r, bottom-left origin. An origin of 1 fills from the right or top, any
    /// other value from the left or bottom: x 0 to 200 at 0.25 from the right gives 150 to 200.
    /// Radial fills are handled by the caller.
    /// </summary>
    static Rect FillRect(Image image, Rect r)
    {
        var f = image.fillAmount;
        var fromEnd = image.fillOrigin == 1;
        return image.fillMethod == FillMethod.Vertical
            ? (fromEnd ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f))
            : (fromEnd ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        // The inner maximum keeps the far edge from falling below the near one, so rectangles that
        // don't meet give an empty clip.
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    Rectangle ToScreen(Rect r) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    static Rectangle Offset(Rectangle r, Vector2 d) => new(r.X + d.X, r.Y + d.Y, r.Width, r.Height);

    /// <summary>
    /// The largest rectangle of the given aspect, centred in r: 300 by 100 with aspect 2 gives 200
    /// by 100, moved in by 50. The aspect must be above 0, which DrawImage checks.
    /// </summary>
    static Rectangle Fit(Rectangle r, float aspect)
    {
        var w = MathF.Min(r.Width, r.Height * aspect);
        var h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    static Color Mul(Color a, Color b) => a * b;

    static RlColor ToRl(Color c) => RaylibBackend.ToRl(c);

    /// <summary>
    /// Base colours of the icons, multiplied by the tint, so a white tint shows them unchanged.
    /// </summary>
    static class Palette
    {
        public static readonly Color Gold = Color.FromBytes(255, 204, 42);
        public static readonly Color GoldMid = Color.FromBytes(246, 170, 18);
        public static readonly Color GoldDark = Color.FromBytes(204, 120, 10);
        public static readonly Color Red = Color.FromBytes(240, 72, 86);
    }
}
