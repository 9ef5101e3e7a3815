using System.Numerics;

namespace Engine;

/// <summary>The shapes the UI draws in code, without image files.</summary>
public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,

    /// <summary>A rectangle with round corners (<see cref="Sprite.cornerRadius"/> of the short side).</summary>
    RoundedRect,

    /// <summary>A raised casual-game button face: rounded, with a darker lip and a shine.</summary>
    Bevel,

    /// <summary>An ellipse filling the rectangle.</summary>
    Circle,
    Coin,
    Key,
    Star,
    Heart,
    Check,
    Close,
    Play,
    Gift,
    Lock,

    /// <summary>A picture made of other sprites drawn in order, each in its own part of the square (<see cref="Sprite.layers"/>).</summary>
    Layered,
}

/// <summary>One part of a layered sprite: a sprite tinted by a colour, drawn in <see cref="area"/> of the unit square (x right, y down).</summary>
public readonly record struct SpriteLayer(Sprite sprite, Rect area, Color color);

/// <summary>
/// A picture for images and inline text icons: a shape made in code (with an optional outline and inner
/// shine, drawn at any size) or a part of a texture.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape, float cornerRadius = 0.25f)
    {
        this.name = name;
        this.shape = shape;
        this.cornerRadius = cornerRadius;
    }

    /// <summary>A square picture drawn from <paramref name="layers"/>, first layer at the back.</summary>
    public Sprite(string name, IReadOnlyList<SpriteLayer> layers)
        : this(name, SpriteShape.Layered)
    {
        this.layers = layers;
    }

    Sprite(Texture2D texture, Rect rect, Vector2 pivot)
    {
        name = texture.name;
        shape = SpriteShape.Rect;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    public string name { get; }

    public SpriteShape shape { get; }

    /// <summary>The texture a picture sprite shows, or null for a code-made shape.</summary>
    public Texture2D? texture { get; }

    /// <summary>The part of <see cref="texture"/> shown, in pixels from its lower-left corner.</summary>
    public Rect rect { get; }

    /// <summary>The sprite's anchor point as a fraction of <see cref="rect"/>.</summary>
    public Vector2 pivot { get; }

    /// <summary>Corner radius of rounded rectangles, as a fraction (0 to 0.5) of the shorter side.</summary>
    public float cornerRadius { get; }

    /// <summary>The parts of a layered sprite; empty for every other shape.</summary>
    public IReadOnlyList<SpriteLayer> layers { get; } = [];

    /// <summary>Width over height the picture was drawn for (1 for icons); images keeping their aspect use it.</summary>
    public float aspect => texture != null ? rect.width / rect.height : shape is SpriteShape.Rect or SpriteShape.RoundedRect or SpriteShape.Bevel ? 0f : 1f;

    /// <summary>A sprite showing <paramref name="rect"/> of a texture, anchored at <paramref name="pivot"/>.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) => new(texture, rect, pivot);

    public override string ToString() => name;
}

/// <summary>
/// The named sprites of the game: inline text tags (<c>&lt;sprite="coin" index=0&gt;</c>) and code look them
/// up here. A name holds a list of sprites; the tag's index picks one.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>The set a tag without a name (<c>&lt;sprite=0&gt;</c>) reads.</summary>
    public const string DefaultSet = "icons";

    static readonly Dictionary<string, List<Sprite>> Sets = new(StringComparer.OrdinalIgnoreCase);

    static SpriteLibrary() => RegisterBuiltIns();

    /// <summary>A plain white rectangle: the texture of materials that have none.</summary>
    public static Sprite white { get; private set; } = null!;

    public static Sprite panel { get; private set; } = null!;

    public static Sprite pill { get; private set; } = null!;

    public static Sprite circle { get; private set; } = null!;

    /// <summary>A raised button face.</summary>
    public static Sprite button { get; private set; } = null!;

    public static Sprite coin { get; private set; } = null!;

    public static Sprite key { get; private set; } = null!;

    /// <summary>Adds sprites under a name (appending to an existing set).</summary>
    public static void Register(string setName, params Sprite[] sprites)
    {
        if (!Sets.TryGetValue(setName, out var list))
            Sets[setName] = list = new List<Sprite>();
        list.AddRange(sprites);
    }

    /// <summary>The sprite at <paramref name="index"/> of a set, or null (with a warning) when there is none.</summary>
    public static Sprite? Find(string setName, int index = 0)
    {
        if (Sets.TryGetValue(setName, out var list) && index >= 0 && index < list.Count)
            return list[index];
        Debug.LogWarning($"No sprite '{setName}' index {index}");
        return null;
    }

    static void RegisterBuiltIns()
    {
        white = new Sprite("white", SpriteShape.Rect);
        panel = new Sprite("panel", SpriteShape.RoundedRect, 0.12f);
        pill = new Sprite("pill", SpriteShape.RoundedRect, 0.5f);
        circle = new Sprite("circle", SpriteShape.Circle);
        button = new Sprite("button", SpriteShape.Bevel, 0.3f);
        coin = new Sprite("coin", SpriteShape.Coin);
        key = new Sprite("key", SpriteShape.Key);
        var star = new Sprite("star", SpriteShape.Star);
        var heart = new Sprite("heart", SpriteShape.Heart);
        var check = new Sprite("check", SpriteShape.Check);
        var close = new Sprite("close", SpriteShape.Close);
        var play = new Sprite("play", SpriteShape.Play);
        var gift = new Sprite("gift", SpriteShape.Gift);
        var padlock = new Sprite("lock", SpriteShape.Lock);
        Register("panel", panel);
        Register("pill", pill);
        Register("circle", circle);
        Register("button", button);
        Register("coin", coin);
        Register("key", key);
        Register("star", star);
        Register("heart", heart);
        Register("check", check);
        Register("close", close);
        Register("play", play);
        Register("gift", gift);
        Register("lock", padlock);
        Register(DefaultSet, coin, key, star, heart, check, close, play, gift, padlock);
    }
}
