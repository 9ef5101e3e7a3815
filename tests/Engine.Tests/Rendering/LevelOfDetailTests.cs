/*
 * Checks which mesh a level-of-detail group picks as the camera moves, and which spheres and
 * meshes a camera's view volume accepts. The level tests place a camera, step the headless host so
 * that the group updates, then read the level and the mesh to draw. The view tests build a Frustum
 * straight from a camera and need no step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public sealed class LevelOfDetailTests : HostTest
{
    /// <summary>
    /// The three boxes have equal shapes but are separate instances, so a comparison by reference
    /// tells which level was chosen.
    /// </summary>
    static readonly Mesh Near = Primitives.Box(Vector3.One);
    static readonly Mesh Middle = Primitives.Box(Vector3.One);
    static readonly Mesh Far = Primitives.Box(Vector3.One);

    /// <summary>
    /// A unit-high figure before a 60-degree camera stands 0.866 / distance of the screen tall. With
    /// thresholds 0.2 and 0.1 and a 10% margin, level 0 gives way beyond 4.81 and comes back inside
    /// 3.94; level 1 gives way beyond 9.62 and comes back inside 7.87.
    /// </summary>
    [Fact]
    public void The_level_follows_the_distance_but_only_changes_a_margin_past_each_threshold()
    {
        var camera = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var figure = new GameObject("figure");
        var part = new GameObject("part");
        // The renderer sits on a child while the group sits on the parent, so the group has to
        // reach renderers below it.
        part.transform.SetParent(figure.transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = Near;
        renderer.lodMeshes = [Middle, Far];
        var lod = figure.AddComponent<LodGroup>();
        lod.screenHeights = [0.2f, 0.1f];

        (float distance, int level)[] walk =
        [
            (3f, 0), (4.5f, 0), (5f, 1), (4.2f, 1), (3.8f, 0), (9f, 1), (10f, 2), (8.5f, 2), (7.5f, 1), (20f, 2), (2f, 0),
        ];
        // The order matters, because each level depends on the one before. At 4.5 the height is
        // 0.192, under 0.2 but above 0.18, so level 0 stays; at 4.2 it is 0.206, not yet above
        // 0.22, so level 1 stays. The last move, from 20 to 2, crosses both thresholds in a single
        // step.
        foreach (var (distance, level) in walk)
        {
            camera.transform.position = new Vector3(0f, 0f, -distance);
            Host.Step();
            Assert.True(level == lod.currentLevel, $"at {distance} the level is {lod.currentLevel}, not {level}");
            Assert.Same(level switch { 0 => Near, 1 => Middle, _ => Far }, renderer.MeshToDraw);
        }
    }

    [Fact]
    public void A_bigger_object_keeps_its_detail_farther_off_and_a_renderer_without_levels_keeps_its_mesh()
    {
        var camera = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -6f);
        LodGroup Figure(float scale, out MeshRenderer plain)
        {
            var go = new GameObject("figure");
            go.transform.localScale = new Vector3(scale);
            plain = go.AddComponent<MeshRenderer>();
            plain.mesh = Near;
            var lod = go.AddComponent<LodGroup>();
            lod.screenHeights = [0.2f, 0.1f];
            return lod;
        }

        var small = Figure(1f, out var plain);
        var big = Figure(2f, out _);
        // At distance 6 the unit figure is 0.144 of the screen tall, below 0.18, while the doubled
        // one is 0.289 and keeps level 0.
        Host.Step();

        Assert.Equal(1, small.currentLevel);
        Assert.Equal(0, big.currentLevel);
        // The small figure is at level 1, but its renderer has no lodMeshes, so it falls back to
        // its own mesh.
        Assert.Same(Near, plain.MeshToDraw);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -3f, 0.5f, false)]
    [InlineData(0f, 0f, -0.3f, 0.5f, true)]
    [InlineData(0f, 0f, 600f, 0.5f, false)]
    [InlineData(9f, 0f, 10f, 0.5f, false)]
    [InlineData(9f, 0f, 10f, 6f, true)]
    [InlineData(-9f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 6.5f, 10f, 0.5f, false)]
    [InlineData(0f, 6.5f, 10f, 1.5f, true)]
    [InlineData(3f, 0f, 10f, 0.5f, true)]
    public void The_view_holds_what_touches_it_and_skips_what_lies_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        // The headless screen is 540x960: a portrait 60-degree view: it reaches 5.77 up and 3.25 sideways at 10 ahead.
        var camera = new GameObject("cam").AddComponent<Camera>();
        // A sphere counts as seen once it reaches over a plane. The centre (0, 6.5, 10) lies about
        // 0.63 outside the top plane, so radius 0.5 misses and 1.5 touches; (9, 0, 10) lies about
        // 5.5 outside the side plane, so 0.5 misses and 6 touches.
        Assert.Equal(seen, new Frustum(camera).Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_faces()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 10f, 0f);
        // A yaw of 90 degrees turns the view from +Z to +X, so the point 20 along X is ahead and
        // the one 20 along Z is off to the side.
        camera.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        var view = new Frustum(camera);

        Assert.True(view.Sees(new Vector3(20f, 10f, 0f), 0.5f));
        Assert.False(view.Sees(new Vector3(0f, 10f, 20f), 0.5f));
        // At 20 ahead the view reaches 11.5 below the camera, down to about y -1.5. Both boxes are
        // centred at y -8: the 40-high one rises to 12 and crosses the view, the unit one ends at
        // -7.5 and stays below it.
        Assert.True(view.Sees(Primitives.Box(new Vector3(1f, 40f, 1f)), Matrix4x4.CreateTranslation(20f, -8f, 0f)));
        Assert.False(view.Sees(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(20f, -8f, 0f)));
    }
}
