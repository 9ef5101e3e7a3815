using CharacterSystem;
using Engine;

namespace Game.Visuals;

/// <summary>
/// Flat front-view pictures of the characters for the screens, one per kind and level, drawn like the
/// models: the kind's clothes, a figure that grows with the level, the level's trim colour, the weapon
/// from level 3 (sword then hammer, bow then gun), a cape from level 9, a crown at the top level, and
/// the gold studs on the head that tell apart the levels sharing their gear.
/// </summary>
public static class CharacterIcons
{
    static readonly Dictionary<(CharacterType, int), Sprite> Cache = new();
    static readonly Sprite Round = new("icon part", SpriteShape.RoundedRect, 0.3f);
    static readonly Color Wood = Color.FromHex("#8A5A3A");
    const float StudSize = 0.16f;
    const float StudSpacing = 0.19f;

    /// <summary>The picture of the kind at the level (the same instance every time); levels outside 0..10 are clamped.</summary>
    public static Sprite Of(CharacterType type, int level)
    {
        level = Math.Clamp(level, 0, CharacterModels.MaxLevel);
        lock (Cache)
        {
            if (!Cache.TryGetValue((type, level), out var sprite))
                Cache[(type, level)] = sprite = Build(type, level);
            return sprite;
        }
    }

    /// <summary>The pictures of a kind for levels 0 to 10, in order.</summary>
    public static List<Sprite> AllLevels(CharacterType type)
    {
        var list = new List<Sprite>(CharacterModels.MaxLevel + 1);
        for (var level = 0; level <= CharacterModels.MaxLevel; level++)
            list.Add(Of(type, level));
        return list;
    }

    static Sprite Build(CharacterType type, int level)
    {
        var p = CharacterPalette.Of(type, level, false);
        var parts = new List<SpriteLayer>();

        // A level-0 figure fills 78% of the square's height, the top level all of it; it stands on the bottom edge.
        var size = 0.78f + (0.22f * level / CharacterModels.MaxLevel);
        var left = (1f - size) / 2f;
        var top = 1f - size;
        void Add(Sprite shape, float x, float y, float w, float h, Color c) =>
            parts.Add(new SpriteLayer(shape, new Rect(left + (x * size), top + (y * size), w * size, h * size), c));

        if (level >= 9)
            Add(Round, 0.3f, 0.42f, 0.4f, 0.42f, p.Trim);
        Add(Round, 0.37f, 0.74f, 0.11f, 0.24f, p.Pants);
        Add(Round, 0.52f, 0.74f, 0.11f, 0.24f, p.Pants);
        Add(Round, 0.2f, 0.47f, 0.11f, 0.28f, p.Shirt);
        Add(Round, 0.69f, 0.47f, 0.11f, 0.28f, p.Shirt);
        Add(Round, 0.3f, 0.44f, 0.4f, 0.36f, p.Shirt);
        Add(SpriteLibrary.panel, 0.3f, 0.68f, 0.4f, 0.05f, p.Trim);
        Add(SpriteLibrary.circle, 0.31f, 0.12f, 0.38f, 0.36f, p.Skin);
        Add(SpriteLibrary.circle, 0.41f, 0.27f, 0.05f, 0.07f, p.Dark);
        Add(SpriteLibrary.circle, 0.54f, 0.27f, 0.05f, 0.07f, p.Dark);
        if (type == CharacterType.Melee)
        {
            Add(SpriteLibrary.pill, 0.3f, 0.08f, 0.4f, 0.16f, level >= 3 ? p.Metal : p.Shirt);
            Add(SpriteLibrary.panel, 0.3f, 0.2f, 0.4f, 0.04f, p.Trim);
            if (level >= 6)
                Add(SpriteLibrary.pill, 0.475f, 0.0f, 0.05f, 0.12f, p.Trim);
            if (level >= 3)
                Add(Round, 0.44f, 0.5f, 0.12f, 0.12f, p.Trim);
        }
        else
        {
            Add(SpriteLibrary.pill, 0.29f, 0.07f, 0.42f, 0.18f, p.Shirt);
            if (level >= 3)
                Add(SpriteLibrary.pill, 0.62f, 0.04f, 0.06f, 0.14f, p.Trim);
        }

        var studs = CharacterModels.RankOf(level);
        for (var i = 0; i < studs; i++)
            Add(SpriteLibrary.circle, 0.5f + ((i - ((studs - 1) / 2f)) * StudSpacing) - (StudSize / 2f), 0.01f, StudSize, StudSize, CharacterPalette.Gold);

        if (level >= CharacterModels.FirstWeaponLevel)
            Weapon(Add, type, level, p);
        if (level == CharacterModels.MaxLevel)
            Add(new Sprite("crown", SpriteShape.Star), 0.36f, -0.12f, 0.28f, 0.2f, Color.white);
        return new Sprite($"{type} {level} icon", parts);
    }

    delegate void AddPart(Sprite shape, float x, float y, float w, float h, Color c);

    static void Weapon(AddPart add, CharacterType type, int level, in CharacterPalette p)
    {
        if (type == CharacterType.Melee && level < 6)
        {
            add(Round, 0.755f, 0.12f, 0.07f, 0.46f, p.Metal);
            add(Round, 0.7f, 0.56f, 0.18f, 0.04f, p.Trim);
            add(Round, 0.765f, 0.6f, 0.05f, 0.1f, Wood);
            return;
        }

        if (type == CharacterType.Melee)
        {
            add(Round, 0.765f, 0.22f, 0.05f, 0.5f, Wood);
            add(Round, 0.68f, 0.12f, 0.22f, 0.16f, p.Metal);
            add(Round, 0.68f, 0.18f, 0.22f, 0.04f, p.Trim);
            return;
        }

        if (level < 6)
        {
            add(Round, 0.86f, 0.2f, 0.045f, 0.16f, Wood);
            add(Round, 0.88f, 0.34f, 0.05f, 0.2f, p.Trim);
            add(Round, 0.86f, 0.52f, 0.045f, 0.16f, Wood);
            add(SpriteLibrary.panel, 0.84f, 0.22f, 0.012f, 0.44f, Color.white);
            return;
        }

        add(Round, 0.68f, 0.52f, 0.28f, 0.08f, p.Dark);
        add(Round, 0.74f, 0.5f, 0.12f, 0.12f, p.Metal);
        add(Round, 0.72f, 0.58f, 0.06f, 0.1f, p.Dark);
        add(SpriteLibrary.panel, 0.74f, 0.54f, 0.12f, 0.02f, p.Trim);
    }
}
