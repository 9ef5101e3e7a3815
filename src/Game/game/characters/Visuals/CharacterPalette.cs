using CharacterSystem;
using Engine;

namespace Game.Visuals;

/// <summary>The colours of a character: its kind and side decide the clothes, its level the trim.</summary>
public readonly record struct CharacterPalette(Color Shirt, Color Pants, Color Skin, Color Trim, Color Metal, Color Dark)
{
    static readonly Color Bronze = Color.FromHex("#E0934F");
    static readonly Color Silver = Color.FromHex("#DDE6F0");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color Ruby = Color.FromHex("#FF5AA8");

    /// <summary>Trim by level: plain white, then bronze, silver, gold, and ruby-pink at the top level.</summary>
    public static Color TrimOf(int level) => level switch
    {
        < 3 => Color.FromHex("#FFFFFF"),
        < 6 => Bronze,
        < 9 => Silver,
        < 10 => Gold,
        _ => Ruby,
    };

    public static CharacterPalette Of(CharacterType type, int level, bool enemy)
    {
        var shirt = (type, enemy) switch
        {
            (CharacterType.Range, false) => Color.FromHex("#9B6BFF"),
            (CharacterType.Range, true) => Color.FromHex("#E8456B"),
            (_, true) => Color.FromHex("#F0503C"),
            _ => Color.FromHex("#3E86FF"),
        };
        var pants = Color.Lerp(shirt, Color.FromHex("#1E2340"), 0.45f);
        var metal = level >= 9 ? Gold : Color.FromHex("#C9D3DE");
        return new CharacterPalette(shirt, pants, Color.FromHex("#FFD3A8"), TrimOf(level), metal, Color.FromHex("#2A2438"));
    }
}
