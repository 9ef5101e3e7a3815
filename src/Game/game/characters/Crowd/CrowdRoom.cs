using System.Numerics;

namespace CharacterSystem;

/// <summary>
/// The crowd's bounds on the road at one moment, taken once for a whole placement search: where a spot tried there
/// lands within them. The default bounds nothing, for a crowd off the road.
/// </summary>
internal readonly struct CrowdRoom(Matrix4x4 toLocal, Matrix4x4 toWorld, float offsetX, float halfWidth, float behind, float ahead)
{
    readonly bool bounded = true;

    /// <summary>
    /// Where a spot tried at <paramref name="world"/> lands: folded back over any edge it crossed, so that spots
    /// tried beyond an edge spread over the room inside it rather than line up on it.
    /// </summary>
    public Vector3 Within(Vector3 world)
    {
        if (!bounded)
            return world;
        var local = Vector3.Transform(world, toLocal);
        var fromCentre = offsetX + local.X;
        var across = Fold(fromCentre, -halfWidth, halfWidth);
        var along = Fold(local.Z, -behind, ahead);
        return across == fromCentre && along == local.Z ? world : Vector3.Transform(new Vector3(across - offsetX, local.Y, along), toWorld);
    }

    // Mirrors a coordinate back over the edge it crossed; one that would cross the far edge even then stays on it.
    static float Fold(float x, float min, float max) =>
        x > max ? MathF.Max(2f * max - x, min) : x < min ? MathF.Min(2f * min - x, max) : x;
}
