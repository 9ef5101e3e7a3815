using System.Globalization;
using Engine;

namespace LevelSystem;

/// <summary>
/// Which authored map or formation a level plays: its own, or, past the last authored one, the
/// authored ones again in order while the level number keeps rising.
/// </summary>
public static class LevelContent
{
    static readonly HashSet<string> loggedRepeats = new(StringComparer.Ordinal);

    /// <summary>The authored number (1 to <paramref name="authored"/>) that <paramref name="level"/> plays; 0 when nothing is authored.</summary>
    public static int CycledLevel(int level, int authored) => authored <= 0 ? 0 : level < 1 ? 1 : ((level - 1) % authored) + 1;

    /// <summary>
    /// The resource path <paramref name="prefix"/> + the number that <paramref name="level"/> plays, or null
    /// when nothing is authored. A repeat is logged once per prefix and level, in the words
    /// "Level L has no {noun} of its own; it {verb} "{name}" again".
    /// </summary>
    public static string? PathFor(string prefix, int level, int authored, string noun, string verb)
    {
        var number = CycledLevel(level, authored);
        if (number == 0)
            return null;
        var path = prefix + number.ToString(CultureInfo.InvariantCulture);
        var key = prefix + "|" + level.ToString(CultureInfo.InvariantCulture);
        if (number != level && loggedRepeats.Add(key))
            Debug.Log("Level " + level + " has no " + noun + " of its own; it " + verb + " \"" + Path.GetFileName(path) + "\" again");
        return path;
    }
}
