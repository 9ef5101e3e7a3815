using System.Numerics;
using System.Runtime.CompilerServices;

namespace CharacterSystem;

/// <summary>
/// Where the crowd's members stand, for the placement search of one <see cref="CharacterManager.AddCharacters"/>
/// call: whether a spot is free by the same rule and the same arithmetic as
/// <see cref="CharacterManager.CheckAvailablePosition"/>, and how close its nearest member is, in time that does
/// not grow with the crowd. Spots near the pivot are looked up in a grid of cells one member size wide; a spot
/// outside the grid, or a member wider than the cells, falls back to asking every member.
/// </summary>
internal sealed class CrowdSpots
{
    // A member refuses spots within twice its size: two cells either way of the spot's own.
    const int Reach = 2;

    // Enough for the rings the scene data asks for; wider searches ask every member beyond it.
    const int MostCellsAcross = 160;

    const int Side = 2 * Reach + 1;

    // The cells around a spot's own, nearest first, so that a spot that cannot beat the best so far is given up on
    // soonest: each cell's column and row as indices into the gaps across (0 to 4) and along (5 to 9).
    static readonly int[] AroundX = [3, 1, 2, 2, 3, 1, 3, 1, 4, 0, 2, 2, 4, 0, 4, 0, 3, 1, 3, 1, 4, 0, 4, 0];
    static readonly int[] AroundZ = [7, 7, 8, 6, 8, 8, 6, 6, 7, 7, 9, 5, 8, 8, 6, 6, 9, 9, 5, 5, 9, 9, 5, 5];

    // The same cells as steps from the spot's own in the grid.
    readonly int[] steps = new int[24];

    Entry[] entries = new Entry[64];
    int[] heads = [];
    int count;
    int across;
    float cell;
    float perCell;
    float originX;
    float originZ;

    /// <summary>
    /// Takes in where every member stands now, with cells covering <paramref name="reach"/> around the pivot,
    /// as wide as members of <paramref name="size"/> and every member already there.
    /// </summary>
    public void Build(List<Character> members, Vector3 pivot, float reach, float size)
    {
        count = 0;
        var widest = size;
        foreach (var member in members)
        {
            var memberSize = member.GetSize();
            widest = MathF.Max(widest, memberSize);
            Store(member.transform.position, memberSize);
        }

        cell = widest;
        perCell = 1f / cell;
        across = cell > 0f && float.IsFinite(reach) ? Math.Clamp((int)MathF.Ceiling(2f * reach / cell) + 2 * Reach + 3, 2 * Reach + 1, MostCellsAcross) : 0;
        if (across == 0)
            return;
        originX = pivot.X - across * cell / 2f;
        originZ = pivot.Z - across * cell / 2f;
        if (heads.Length < across * across)
            heads = new int[across * across];
        Array.Fill(heads, -1, 0, across * across);
        for (var k = 0; k < steps.Length; k++)
            steps[k] = (AroundZ[k] - Side - Reach) * across + AroundX[k] - Reach;
        for (var i = 0; i < count; i++)
            Link(i);
    }

    /// <summary>Takes in a member just placed, where it stands.</summary>
    public void Add(Character member)
    {
        var size = member.GetSize();
        Store(member.transform.position, size);

        // A wider member than the cells were made for could stand out of reach of the cells searched.
        if (size > cell)
            across = 0;
        else if (across > 0)
            Link(count - 1);
    }

    /// <summary>
    /// True when no member stands closer to the spot than twice its own size. Otherwise <paramref name="nearest"/>
    /// is the squared distance to the nearest member that refuses it, or, as soon as one refuses it from no further
    /// than <paramref name="toBeat"/> (squared), that one's: the spot is then no less crowded than that.
    /// </summary>
    public bool IsFree(Vector3 position, float toBeat, out float nearest)
    {
        nearest = float.PositiveInfinity;
        var x = Cell(position.X, originX);
        var z = Cell(position.Z, originZ);
        if (x < Reach || z < Reach || x >= across - Reach || z >= across - Reach)
        {
            for (var i = 0; i < count; i++)
            {
                if (Settles(i, position, toBeat, ref nearest))
                    return false;
            }

            return float.IsPositiveInfinity(nearest);
        }

        // The spot's own cell first, as it holds the nearest members most often; then the cells around it, nearest
        // first, that could still hold a nearer member than the nearest found: the squared gap to a cell's near
        // corner is the sum of the gaps across and along.
        var found = float.PositiveInfinity;
        var heads = this.heads;
        var centre = z * across + x;
        if (SettlesIn(heads[centre], position, toBeat, ref found))
        {
            nearest = found;
            return false;
        }

        Span<float> gaps = stackalloc float[2 * Side];
        Gaps(gaps[..Side], position.X - (originX + x * cell), cell);
        Gaps(gaps[Side..], position.Z - (originZ + z * cell), cell);
        var steps = this.steps;
        for (var k = 0; k < steps.Length; k++)
        {
            if (gaps[AroundX[k]] + gaps[AroundZ[k]] > found)
                continue;
            if (SettlesIn(heads[centre + steps[k]], position, toBeat, ref found))
            {
                nearest = found;
                return false;
            }
        }

        nearest = found;
        return float.IsPositiveInfinity(found);
    }

    // The squared distance across one axis from a spot (at this far into its cell) to the cells either side of it.
    static void Gaps(Span<float> gaps, float into, float cell)
    {
        var after = cell - into;
        gaps[Reach] = 0f;
        gaps[Reach - 1] = into * into;
        gaps[Reach + 1] = after * after;
        gaps[Reach - 2] = (into + cell) * (into + cell);
        gaps[Reach + 2] = (after + cell) * (after + cell);
    }

    // The members of one cell, keeping in found the nearest that refuses the spot; true once one refuses it from no further than toBeat.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool SettlesIn(int first, Vector3 position, float toBeat, ref float found)
    {
        var entries = this.entries;
        for (var i = first; i >= 0; i = entries[i].next)
        {
            ref readonly var entry = ref entries[i];
            var d = Vector3.DistanceSquared(entry.position, position);
            if (d < entry.limit && d < found)
            {
                found = d;
                if (d <= toBeat)
                    return true;
            }
        }

        return false;
    }

    // The same test as CheckAvailablePosition's, keeping the nearest of the members that refuse the spot; true once one refuses it from no further than toBeat.
    bool Settles(int i, Vector3 position, float toBeat, ref float nearest)
    {
        ref readonly var entry = ref entries[i];
        var d = Vector3.DistanceSquared(entry.position, position);
        if (d >= entry.limit)
            return false;
        nearest = MathF.Min(nearest, d);
        return d <= toBeat;
    }

    int Cell(float at, float origin) => across == 0 ? -1 : (int)MathF.Floor((at - origin) * perCell);

    void Store(Vector3 position, float size)
    {
        if (count == entries.Length)
            Array.Resize(ref entries, count * 2);
        entries[count++] = new Entry(position, 4f * size * size);
    }

    void Link(int i)
    {
        var x = Cell(entries[i].position.X, originX);
        var z = Cell(entries[i].position.Z, originZ);
        if (x < 0 || z < 0 || x >= across || z >= across)
            return;
        entries[i].next = heads[z * across + x];
        heads[z * across + x] = i;
    }

    struct Entry(Vector3 position, float limit)
    {
        public readonly Vector3 position = position;
        public readonly float limit = limit;
        public int next = -1;
    }
}
