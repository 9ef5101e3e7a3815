using System.Numerics;

namespace Engine;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Transform transform => collider.transform;
}

/// <summary>
/// Scene queries and settings of the physics step. Queries test the colliders as placed now, triggers
/// included; a ray that starts inside a collider does not hit it.
/// </summary>
public static class Physics
{
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    static PhysicsWorld World => EngineHost.Require().GetSystem<PhysicsWorld>();

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> along the ray.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
        => World.Raycast(new Ray(ray.origin, Vector3.Normalize(ray.direction)), maxDistance, layerMask, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every enabled collider on a layer of the mask that touches the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = ~0)
    {
        var found = new List<Collider>();
        World.OverlapSphere(position, radius, layerMask, found, null);
        return found.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere"/>, into a caller's buffer; returns how many were written (at most its length).</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = ~0)
        => World.OverlapSphere(position, radius, layerMask, null, results);

    /// <summary>Colliders on these two layers then never report contacts with each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.IsIgnored(layer1, layer2);
}
