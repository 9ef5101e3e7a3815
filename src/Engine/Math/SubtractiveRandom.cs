using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
    const int Block = 256;

    // Each number is the one drawn 55 before less the one drawn 34 before: the last 55 drawn, oldest first, and
    // then the block drawn ahead of the caller.
    const int Lag = 55;
    const int ShortLag = 34;
    readonly int[] drawn = new int[Lag + Block];

    // The block drawn ahead, each as a uniform float in [0, 1], and how many of it the caller has taken.
    readonly float[] values = new float[Block];
    int taken = Block;

    public SubtractiveRandom(int seed)
    {
        var state = new int[56];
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

        // The first number drawn takes the first of the seeded state and the one 21 after it, and so on round.
        Array.Copy(state, 1, drawn, Block, Lag);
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
        return drawn[Lag + taken++];
    }

    // Called once a block, too seldom for the runtime to get round to optimising it before a gate draws thousands.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void DrawAhead()
    {
        var drawn = this.drawn;
        Array.Copy(drawn, Block, drawn, 0, Lag);
        ref var first = ref MemoryMarshal.GetArrayDataReference(drawn);
        ref var value = ref MemoryMarshal.GetArrayDataReference(values);
        var big = Vector128.Create(Big);

        // Four at a time: each number needs only ones drawn at least 34 before it.
        for (nuint i = 0; i < Block; i += 4)
        {
            var d = Vector128.LoadUnsafe(ref first, i) - Vector128.LoadUnsafe(ref first, i + (Lag - ShortLag));
            d += Vector128.Equals(d, big);
            d += Vector128.ShiftRightArithmetic(d, 31) & big;
            d.StoreUnsafe(ref first, i + Lag);
            Vector128.Narrow(Values(Vector128.WidenLower(d)), Values(Vector128.WidenUpper(d))).StoreUnsafe(ref value, i);
        }

        taken = 0;
    }

    // Next(int.MaxValue) / (double)(int.MaxValue - 1) of numbers drawn, to the bit. A number drawn, in [0, 2^31), is
    // put in the low bits of 2^52 and that taken off again, which gives it exactly as a double; the floor of its sample
    // is what the integer part gives; and the product by the reciprocal rounds to the same float as the quotient for
    // every integer in that range (checked for all of them).
    static Vector128<double> Values(Vector128<long> drawn)
    {
        var exact = (drawn | Vector128.Create(0x4330000000000000L)).AsDouble() - Vector128.Create(4503599627370496.0);
        return Vector128.Floor(exact * (1.0 / Big) * Big) * (1.0 / (Big - 1));
    }
}
