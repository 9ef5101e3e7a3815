using System.Globalization;
using Engine;

namespace LevelSystem;

/// <summary>
/// Which authored map or formation a level plays: its own, or, past the last authored one, the
/// authored ones again in order while the level number keeps rising; where its own cannot be played,
/// the first authored one that can.
/// </summary>
public static class LevelContent
{
    static readonly HashSet<string> loggedRepeats = new(StringComparer.Ordinal);
    static readonly HashSet<string> loggedStandIns = new(StringComparer.Ordinal);

    /// <summary>Forgets which repeats and stand-ins were logged, when a host ends.</summary>
    internal static void ResetStatics()
    {
        loggedRepeats.Clear();
        loggedStandIns.Clear();
    }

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

    /// <summary>
    /// The template <paramref name="level"/> plays: the one at its own path (as <see cref="PathFor"/> gives it)
    /// when <paramref name="playable"/> accepts it, else the first authored one that it accepts, logged once
    /// per level in the words "Level L has no {noun} that can be played; it {verb} "{name}" instead"; null
    /// when none is accepted.
    /// </summary>
    public static GameObject? PlayableTemplate(string prefix, int level, int authored, string noun, string verb, Func<GameObject, bool> playable)
    {
        var own = PathFor(prefix, level, authored, noun, verb);
        if (Accepted(own, playable) is { } template)
            return template;
        for (var number = 1; number <= authored; number++)
        {
            var path = prefix + number.ToString(CultureInfo.InvariantCulture);
            if (path != own && Accepted(path, playable) is { } standIn)
            {
                LogStandIn(level, noun, verb, path);
                return standIn;
            }
        }

        return null;
    }

    /// <summary>
    /// Logs, once per level and kind of content, that <paramref name="level"/> has no {noun} that can be
    /// played and {verb} <paramref name="standIn"/> instead.
    /// </summary>
    public static void LogStandIn(int level, string noun, string verb, string standIn)
    {
        if (loggedStandIns.Add(noun + "|" + level.ToString(CultureInfo.InvariantCulture)))
            Debug.LogError("Level " + level + " has no " + noun + " that can be played; it " + verb + " \"" + Path.GetFileName(standIn) + "\" instead");
    }

    static GameObject? Accepted(string? path, Func<GameObject, bool> playable) =>
        path != null && Resources.Load<GameObject>(path) is { } template && playable(template) ? template : null;
}
