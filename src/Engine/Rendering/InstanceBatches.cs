/*
 * Add files each placement under its mesh and colour, the renderer reads Active, and EndFrame then
 * empties the batches while keeping their arrays. EndFrame must therefore come after the frame's
 * drawing.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Gathers each frame's opaque placements by mesh and colour. Buffers are kept from frame to frame,
/// so a steady scene allocates nothing; batches unused for a while are dropped.
/// </summary>
internal sealed class InstanceBatches
{
    const int FramesKeptIdle = 120;

    readonly Dictionary<(Mesh, Color), Batch> byKey = new();
    readonly List<Batch> active = new();
    readonly List<(Mesh, Color)> idle = new();
    int frame;

    public List<Batch> Active => active;

    public void Add(Mesh mesh, Color color, Matrix4x4 gpuTransform)
    {
        if (!byKey.TryGetValue((mesh, color), out var batch))
        {
            batch = new Batch(mesh, color);
            byKey[(mesh, color)] = batch;
        }

        // A zero count means this is the batch's first placement this frame, so it enters the
        // active list just once.
        if (batch.Count == 0)
            active.Add(batch);
        batch.Push(gpuTransform, frame);
    }

    public void EndFrame()
    {
        foreach (var b in active)
            b.Count = 0;
        active.Clear();
        frame++;
        if (frame % FramesKeptIdle != 0)
            return;
        idle.Clear();
        foreach (var (key, b) in byKey)
        {
            // The sweep runs every 120 frames: a batch last used in frame 119 goes at 240 (121
            // idle), but one last used in frame 120 stays until 360.
            if (frame - b.LastFrame > FramesKeptIdle)
                idle.Add(key);
        }

        foreach (var key in idle)
            byKey.Remove(key);
    }

    internal sealed class Batch(Mesh mesh, Color color)
    {
        public Mesh Mesh { get; } = mesh;

        public Color Color { get; } = color;

        /// <summary>
        /// Only the first Count entries belong to this frame; the rest are left over or blank.
        /// Growth replaces the array, so fetch it again after a Push.
        /// </summary>
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[8];

        public int Count { get; set; }

        public int LastFrame { get; private set; }

        public void Push(Matrix4x4 m, int frame)
        {
            if (Count == Transforms.Length)
            {
                var grown = Transforms;
                Array.Resize(ref grown, Count * 2);
                Transforms = grown;
            }

            Transforms[Count++] = m;
            LastFrame = frame;
        }
    }
}
