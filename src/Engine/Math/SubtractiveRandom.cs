using System.Numerics;

namespace Engine;

/// <summary>
/// The subtractive generator behind a seeded <see cref="System.Random"/>: for a seed it draws exactly the numbers
/// <c>new System.Random(seed)</c> draws, so every sequence a seed gave stays the same. It draws ahead in blocks,
/// without a branch, so that a placement search that draws tens of thousands of numbers in one frame waits on none.
/// </summary>
internal sealed class SubtractiveRandom
{
    const int Big = int.MaxValue;
    const int Seed = 161803398;
    const int Block = 64;

    readonly int[] state = new int[56];
    int next;
    int nextp = 21;

    // Numbers drawn ahead and not yet taken, from taken on: as drawn, and each as a uniform float in [0, 1].
    readonly int[] drawn = new int[Block];
    readonly float[] values = new float[Block];
    int taken = Block;

    public SubtractiveRandom(int seed)
    {
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed - subtraction;
        state[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55)
                ii -= 55;
            state[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += Big;
            mj = state[ii];
        }

        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55)
                    n -= 55;
                state[i] -= state[1 + n];
                if (state[i] < 0)
                    state[i] += Big;
            }
        }
    }

    /// <summary>An integer in [0, <paramref name="maxValue"/>), as <see cref="System.Random.Next(int)"/> gives it.</summary>
    public int Next(int maxValue) => (int)(Sample() * maxValue);

    /// <summary>An integer in [<paramref name="minValue"/>, <paramref name="maxValue"/>), as <see cref="System.Random.Next(int, int)"/> gives it.</summary>
    public int Next(int minValue, int maxValue)
    {
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    /// <summary>A uniform float in [0, 1]: <c>Next(int.MaxValue) / (double)(int.MaxValue - 1)</c>.</summary>
    public float Value()
    {
        if (taken == Block)
            DrawAhead();
        return values[taken++];
    }

    /// <summary>A point inside the unit ball: three values in [-1, 1] each, drawn again until they fall within it.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            if (taken > Block - 3)
            {
                var one = new Vector3(-1f + 2f * Value(), -1f + 2f * Value(), -1f + 2f * Value());
                if (one.LengthSquared() <= 1f)
                    return one;
                continue;
            }

            var u = new Vector3(-1f + 2f * values[taken], -1f + 2f * values[taken + 1], -1f + 2f * values[taken + 2]);
            taken += 3;
            if (u.LengthSquared() <= 1f)
                return u;
        }
    }

    double Sample() => Draw() * (1.0 / Big);

    double SampleForLargeRange()
    {
        var result = Draw();
        if (Draw() % 2 == 0)
            result = -result;
        return (result + (double)(Big - 1)) / (2 * (uint)Big - 1);
    }

    int Draw()
    {
        if (taken == Block)
            DrawAhead();
        return drawn[taken++];
    }

    void DrawAhead()
    {
        var at = next;
        var atp = nextp;
        var state = this.state;
        var drawn = this.drawn;
        var values = this.values;
        for (var i = 0; i < drawn.Length && i < values.Length; i++)
        {
            if (++at >= 56)
                at = 1;
            if (++atp >= 56)
                atp = 1;
            var d = state[at] - state[atp];
            if (d == Big)
                d--;

            // Half the differences are negative: a branch on the sign would be mispredicted every other draw.
            d += (d >> 31) & Big;
            state[at] = d;
            drawn[i] = d;

            // Next(int.MaxValue) / (double)(int.MaxValue - 1), to the bit: the floor of a sample in [0, int.MaxValue) is
            // what its integer part gives, and the product by the reciprocal rounds to the same float as the quotient
            // for every integer in that range (checked for all of them).
            values[i] = (float)(Math.Floor(d * (1.0 / Big) * Big) * (1.0 / (Big - 1)));
        }

        next = at;
        nextp = atp;
        taken = 0;
    }
}
