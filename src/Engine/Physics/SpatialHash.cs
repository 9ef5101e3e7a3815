using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Uniform grid over the colliders' bounds, rebuilt every step without allocating. A pair is tested
/// only in the one cell that holds the corner where the two bounds start to overlap, so pairs that
/// share several cells are still tested once. Each cell keeps one chain per layer, so a packed crowd
/// on a layer that ignores itself costs nothing for its own pairs. Shapes too big for the grid are tested against all.
/// </summary>
internal sealed class SpatialHash
{
    const float CellSize = 2f;
    const int MaxCellsPerShape = 64;

    readonly Dictionary<(long cell, int layer), int> heads = new();
    readonly Dictionary<long, uint> layersInCell = new();
    readonly List<int> large = new();
    Entry[] entries = new Entry[256];
    int entryCount;
    int shapeCount;

    // Each call loops over every shape: left to the runtime's tiers, its first calls would stop the frame
    // for milliseconds to compile it again mid-loop, once per tier, well into a level.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(ReadOnlySpan<PhysicsWorld.Snapshot> shapes)
    {
        heads.Clear();
        layersInCell.Clear();
        large.Clear();
        entryCount = 0;
        shapeCount = shapes.Length;
        for (var i = 0; i < shapes.Length; i++)
        {
            var (lo, hi) = (Cell(shapes[i].min), Cell(shapes[i].max));
            var cells = (long)(hi.x - lo.x + 1) * (hi.y - lo.y + 1) * (hi.z - lo.z + 1);
            if (cells > MaxCellsPerShape)
            {
                large.Add(i);
                continue;
            }

            for (var x = lo.x; x <= hi.x; x++)
            {
                for (var y = lo.y; y <= hi.y; y++)
                {
                    for (var z = lo.z; z <= hi.z; z++)
                        Insert(Key(x, y, z), shapes[i].layer & 31, i);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ForEachCandidate(PhysicsWorld world)
    {
        foreach (var (cell, layers) in layersInCell)
        {
            for (var la = 0; la < 32; la++)
            {
                if ((layers & (1u << la)) == 0)
                    continue;
                var chain = heads[(cell, la)];
                if (!world.IsIgnored(la, la))
                {
                    for (var e = chain; e >= 0; e = entries[e].next)
                        TestAgainst(world, cell, entries[e].shape, entries[e].next);
                }

                for (var lb = la + 1; lb < 32; lb++)
                {
                    if ((layers & (1u << lb)) == 0 || world.IsIgnored(la, lb))
                        continue;
                    var other = heads[(cell, lb)];
                    for (var e = chain; e >= 0; e = entries[e].next)
                        TestAgainst(world, cell, entries[e].shape, other);
                }
            }
        }

        for (var l = 0; l < large.Count; l++)
        {
            var i = large[l];
            for (var j = 0; j < shapeCount; j++)
            {
                if (j != i && (j > i || !IsLarge(j)))
                    world.TestPair(i, j);
            }
        }
    }

    bool IsLarge(int shape) => large.Contains(shape);

    // Shape i against each shape of a chain, in the one cell that owns their pair.
    void TestAgainst(PhysicsWorld world, long cell, int i, int chain)
    {
        ref readonly var x = ref world.At(i);
        for (var f = chain; f >= 0; f = entries[f].next)
        {
            var j = entries[f].shape;
            ref readonly var y = ref world.At(j);
            if (!world.MayTouch(x, y))
                continue;
            var corner = Cell(Vector3.Max(x.min, y.min));
            if (Key(corner.x, corner.y, corner.z) == cell)
                world.TestPair(i, j);
        }
    }

    void Insert(long key, int layer, int shape)
    {
        if (entryCount == entries.Length)
            Array.Resize(ref entries, entries.Length * 2);
        System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(layersInCell, key, out _) |= 1u << layer;
        ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(heads, (key, layer), out var existed);
        entries[entryCount] = new Entry(shape, existed ? head : -1);
        head = entryCount++;
    }

    static (int x, int y, int z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    readonly record struct Entry(int shape, int next);
}
