using System.Numerics;

namespace Engine;

/// <summary>
/// The game's pseudo-random numbers, for the main thread. Tests seed it with <see cref="InitState"/>
/// to make a random choice repeatable. (Named so it never clashes with <see cref="System.Random"/>.)
/// </summary>
public static class GameRandom
{
    static SubtractiveRandom generator = new(System.Random.Shared.Next());

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => generator = new SubtractiveRandom(seed);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float value => generator.Value();

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : generator.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A point inside the unit ball, drawn as three <see cref="Range(float, float)"/> values in [-1, 1] drawn again until they fall within it.</summary>
    public static Vector3 insideUnitSphere => generator.InsideUnitSphere();
}
