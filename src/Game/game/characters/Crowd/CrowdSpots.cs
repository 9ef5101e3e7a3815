using System.Numerics;

namespace CharacterSystem;

/// <summary>
/// Where the crowd's members stand, for the placement search of one <see cref="CharacterManager.AddCharacters"/>
/// call: whether a spot is free by the same rule and the same arithmetic as
/// <see cref="CharacterManager.CheckAvailablePosition"/>, and how close its nearest member is, in time that does
/// not grow with the crowd. Spots near the pivot are looked up in a grid of cells two member sizes wide; a spot
/// outside the grid, or a member wider than the cells, falls back to asking every member.
/// </summary>
internal sealed class CrowdSpots
{
    // Enough for the rings the scene data asks for; wider searches ask every member beyond it.
    const int MostCellsAcross = 96;

    Vector3[] positions = new Vector3[64];
    float[] limits = new float[64];
    int[] next = new int[64];
    int[] heads = new int[MostCellsAcross * MostCellsAcross];
    int count;
    int across;
    float cell;
    float originX;
    float originZ;

    /// <summary>
    /// Takes in where every member stands now, with cells covering <paramref name="reach"/> around the pivot,
    /// wide enough for members of <paramref name="size"/> and every member already there.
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

        cell = 2f * widest;
        across = cell > 0f && float.IsFinite(reach) ? Math.Clamp((int)MathF.Ceiling(2f * reach / cell) + 3, 3, MostCellsAcross) : 0;
        if (across == 0)
            return;
        originX = pivot.X - across * cell / 2f;
        originZ = pivot.Z - across * cell / 2f;
        Array.Fill(heads, -1, 0, across * across);
        for (var i = 0; i < count; i++)
            Link(i);
    }

    /// <summary>Takes in a member just placed, where it stands.</summary>
    public void Add(Character member)
    {
        var size = member.GetSize();
        Store(member.transform.position, size);

        // A wider member than the cells were made for could stand out of reach of the cells searched.
        if (2f * size > cell)
            across = 0;
        else if (across > 0)
            Link(count - 1);
    }

    /// <summary>
    /// True when no member stands closer to the spot than twice its own size; <paramref name="nearest"/> is then
    /// or otherwise the squared distance to the nearest member that does (infinity when none does).
    /// </summary>
    public bool IsFree(Vector3 position, out float nearest)
    {
        nearest = float.PositiveInfinity;
        var free = true;
        var x = Cell(position.X, originX);
        var z = Cell(position.Z, originZ);
        if (x < 1 || z < 1 || x > across - 2 || z > across - 2)
        {
            for (var i = 0; i < count; i++)
                free &= Test(i, position, ref nearest);
            return free;
        }

        for (var row = z - 1; row <= z + 1; row++)
        {
            for (var column = x - 1; column <= x + 1; column++)
            {
                for (var i = heads[row * across + column]; i >= 0; i = next[i])
                    free &= Test(i, position, ref nearest);
            }
        }

        return free;
    }

    // The same test as CheckAvailablePosition's, keeping the nearest of the members that refuse the spot.
    bool Test(int i, Vector3 position, ref float nearest)
    {
        var d = Vector3.DistanceSquared(positions[i], position);
        if (d >= limits[i])
            return true;
        nearest = MathF.Min(nearest, d);
        return false;
    }

    int Cell(float at, float origin) => across == 0 ? -1 : (int)MathF.Floor((at - origin) / cell);

    void Store(Vector3 position, float size)
    {
        if (count == positions.Length)
        {
            Array.Resize(ref positions, count * 2);
            Array.Resize(ref limits, count * 2);
            Array.Resize(ref next, count * 2);
        }

        positions[count] = position;
        limits[count] = 4f * size * size;
        count++;
    }

    void Link(int i)
    {
        var x = Cell(positions[i].X, originX);
        var z = Cell(positions[i].Z, originZ);
        if (x < 0 || z < 0 || x >= across || z >= across)
            return;
        next[i] = heads[z * across + x];
        heads[z * across + x] = i;
    }
}
