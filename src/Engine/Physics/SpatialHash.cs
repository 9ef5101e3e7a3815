using System.Numerics;

namespace Engine;

/// <summary>
/// Uniform grid over the colliders' bounds, rebuilt every step without allocating. A pair is tested
/// only in the one cell that holds the corner where the two bounds start to overlap, so pairs that
/// share several cells are still tested once. Shapes too big for the grid are tested against all.
/// </summary>
internal sealed class SpatialHash
{
    const float CellSize = 2f;
    const int MaxCellsPerShape = 64;

    readonly Dictionary<long, int> heads = new();
    readonly List<int> large = new();
    Entry[] entries = new Entry[256];
    int entryCount;
    int shapeCount;

    public void Build(ReadOnlySpan<PhysicsWorld.Snapshot> shapes)
    {
        heads.Clear();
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
                        Insert(Key(x, y, z), i);
                }
            }
        }
    }

    public void ForEachCandidate(PhysicsWorld world)
    {
        foreach (var (key, head) in heads)
        {
            for (var e = head; e >= 0; e = entries[e].next)
            {
                var i = entries[e].shape;
                for (var f = entries[e].next; f >= 0; f = entries[f].next)
                {
                    var j = entries[f].shape;
                    ref readonly var x = ref world.At(i);
                    ref readonly var y = ref world.At(j);
                    if (!world.MayTouch(x, y))
                        continue;
                    var corner = Cell(Vector3.Max(x.min, y.min));
                    if (Key(corner.x, corner.y, corner.z) == key)
                        world.TestPair(i, j);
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

    void Insert(long key, int shape)
    {
        if (entryCount == entries.Length)
            Array.Resize(ref entries, entries.Length * 2);
        ref var head = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(heads, key, out var existed);
        entries[entryCount] = new Entry(shape, existed ? head : -1);
        head = entryCount++;
    }

    static (int x, int y, int z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize), (int)MathF.Floor(p.Z / CellSize));

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    readonly record struct Entry(int shape, int next);
}
