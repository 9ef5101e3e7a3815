using Engine;

namespace Utils;

/// <summary>Weighted random choices.</summary>
public static class RandomUtil
{
    /// <summary>An index drawn with the chance of each weight (as a float); the last index when the draw runs past them all, -1 for no weights.</summary>
    public static float GetRandomFloat(IReadOnlyList<float> chances) => PickIndex(chances, GameRandom.value);

    /// <summary>The index that the draw <paramref name="random"/> (0 to 1, both included) falls on.</summary>
    public static float PickIndex(IReadOnlyList<float> chances, float random)
    {
        var total = 0f;
        foreach (var c in chances)
            total += c;
        var r = total * random;
        for (var i = 0; i < chances.Count; i++)
        {
            if (r < chances[i])
                return i;
            r -= chances[i];
        }

        return chances.Count - 1;
    }
}
