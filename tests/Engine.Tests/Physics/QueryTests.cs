using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class QueryTests : HostTest
{
    static T Place<T>(string name, Vector3 at, int layer = 0)
        where T : Collider
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = at;
        return go.AddComponent<T>();
    }

    [Theory]
    [InlineData(~0, "near", 4.5f)]
    [InlineData(1 << 9, "far", 9.5f)]
    [InlineData(1 << 10, null, 0f)]
    public void A_ray_hits_the_nearest_collider_on_the_masked_layers(int mask, string? expected, float distance)
    {
        Place<SphereCollider>("near", new Vector3(0, 0, 5), 8);
        Place<BoxCollider>("far", new Vector3(0, 0, 10), 9);
        var hit = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, 100f, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null)
            return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, true)]
    [InlineData(0f, 0.95f, 3f, true)]
    [InlineData(0f, 1.1f, 3f, false)]
    [InlineData(0.55f, 0f, 3f, false)]
    [InlineData(0f, 0f, 2f, false)]
    public void Rays_meet_capsules_along_their_side_and_caps(float x, float y, float maxDistance, bool hits)
    {
        var capsule = Place<CapsuleCollider>("capsule", new Vector3(0, 0, 3));
        capsule.radius = 0.5f;
        capsule.height = 2f;
        Assert.Equal(hits, Engine.Physics.Raycast(new Vector3(x, y, 0), Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void A_ray_from_the_camera_meets_a_turned_board_cell_and_ignores_one_it_starts_in()
    {
        var cell = Place<BoxCollider>("cell", new Vector3(2, 0, 2), 6);
        cell.size = new Vector3(1, 0.2f, 1);
        cell.transform.rotation = Rotation.Euler(0, 45, 0);
        var ray = new Ray(new Vector3(2, 10, 2), -Vector3.UnitY);
        Assert.True(Engine.Physics.Raycast(ray, out var hit, 50f, LayerMask.GetMask("UI") | (1 << 6)));
        Assert.Equal(9.9f, hit.distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.normal) < 1e-4f);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(2, 0, 2), Vector3.UnitY), out _));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_on_the_mask_and_fills_a_buffer_without_overflow()
    {
        Place<SphereCollider>("inside", new Vector3(1, 0, 0), 8);
        var edge = Place<CapsuleCollider>("edge", new Vector3(0, 0, 2.4f), 8);
        edge.radius = 0.5f;
        Place<BoxCollider>("box", new Vector3(-2.4f, 0, 0), 8);
        Place<SphereCollider>("other layer", new Vector3(0.5f, 0, 0), 9);
        Place<SphereCollider>("away", new Vector3(0, 0, 5), 8);

        var found = Engine.Physics.OverlapSphere(Vector3.Zero, 2f, 1 << 8).Select(c => c.name).Order();
        Assert.Equal(["box", "edge", "inside"], found);

        var buffer = new Collider[2];
        Assert.Equal(2, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer, 1 << 8));
        Assert.All(buffer, Assert.NotNull);
        Assert.Equal(0, Engine.Physics.OverlapSphereNonAlloc(new Vector3(50, 0, 0), 2f, buffer));
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found()
    {
        Place<SphereCollider>("off", Vector3.Zero).enabled = false;
        Place<SphereCollider>("hidden", Vector3.Zero).gameObject.SetActive(false);
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out _));
    }
}
