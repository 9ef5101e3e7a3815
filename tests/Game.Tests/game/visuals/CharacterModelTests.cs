/*
 * Checks the character figures built by CharacterModels: their parts, their coarser meshes, mesh
 * sharing, and how each level differs from the one below. Most tests create a headless engine
 * host, build figures by type, level and side, and read the MeshRenderers beneath them. Detail 0
 * means a renderer's own mesh and detail n means lodMeshes[n - 1], a convention shared by the
 * triangle and colour comparisons. The last test opens a real window, lines the figures up and
 * examines the screenshot.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;
using TestSupport;

namespace Game.Tests.Visuals;

public sealed class CharacterModelTests
{
    static readonly string[] Parts = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];

    [Theory]
    [InlineData(CharacterType.Melee, 0, false)]
    [InlineData(CharacterType.Melee, 2, false)]
    [InlineData(CharacterType.Melee, 3, true)]
    [InlineData(CharacterType.Range, 3, true)]
    [InlineData(CharacterType.Range, 10, true)]
    public void Every_figure_has_the_animated_parts_and_a_weapon_from_level_three(CharacterType type, int level, bool armed)
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        var model = CharacterModels.Build(type, level).transform;
        // The null-conditional chain turns a missing part, a missing renderer and a missing mesh
        // into the same null, so one assertion covers all three.
        foreach (var part in Parts)
            Assert.NotNull(model.Find(part)?.GetComponent<MeshRenderer>()?.mesh);
        // The path makes the weapon a child of the right arm, so a weapon attached anywhere else
        // counts as unarmed.
        Assert.Equal(armed, model.Find("ArmR/Weapon") != null);
        Assert.Equal(CharacterModels.ScaleOf(level), model.localScale.Y);
    }

    [Theory]
    [InlineData(CharacterType.Melee, 0)]
    [InlineData(CharacterType.Melee, 4)]
    [InlineData(CharacterType.Melee, 10)]
    [InlineData(CharacterType.Range, 2)]
    [InlineData(CharacterType.Range, 5)]
    [InlineData(CharacterType.Range, 9)]
    public void Coarser_levels_cost_far_fewer_triangles_and_keep_the_trim_headgear_and_weapon_colours(CharacterType type, int level)
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        var model = CharacterModels.Build(type, level).transform;
        Assert.NotNull(model.GetComponent<LodGroup>());
        var palette = CharacterPalette.Of(type, level, false);
        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        // Two coarser meshes besides the full one give details 0 to 2; the indexing in At and the
        // loop below rely on that count.
        Assert.All(renderers, r => Assert.Equal(2, r.lodMeshes.Length));

        // Far off a part may carry another's shape (the head on the body, the weapon in the hand), so
        // colours are compared over the whole figure, and the weapon's over the arm holding it.
        Mesh At(MeshRenderer r, int detail) => detail == 0 ? r.mesh! : r.lodMeshes[detail - 1];
        // A mesh without a colour array counts as having no colours. The set ignores how often a
        // colour occurs, so losing vertices alone does not matter.
        HashSet<Color> Colours(IEnumerable<MeshRenderer> parts, int detail) =>
            parts.SelectMany(r => At(r, detail).colors ?? []).ToHashSet();
        // The arm is included because the weapon's shape may have moved into the arm's mesh at a
        // coarser detail.
        var hand = renderers.Where(r => r.name is "ArmR" or "Weapon").ToArray();
        var weapon = renderers.Where(r => r.name == "Weapon").ToArray();
        var triangles = new int[3];
        for (var detail = 0; detail <= 2; detail++)
        {
            // This sums indices, three per triangle. The ratios below come out the same, and only
            // the messages divide by 3.
            triangles[detail] = renderers.Sum(r => At(r, detail).triangles.Length);
            var coarse = Colours(renderers, detail);
            // The first argument is the allowed superset: a coarser figure may drop colours but
            // must not bring in new ones.
            Assert.Subset(Colours(renderers, 0), coarse);
            // Presence is compared, not required: a level that has no gold close up must have none
            // far off, and one that has it must keep it.
            foreach (var kept in new[] { palette.Trim, palette.Metal, CharacterPalette.Gold })
                Assert.Equal(Colours(renderers, 0).Contains(kept), coarse.Contains(kept));
            // The weapon's full-detail colours must all be found on the arm or weapon at this
            // detail. For an unarmed figure the weapon set is empty, which passes.
            Assert.Subset(Colours(hand, detail), Colours(weapon, 0));
        }

        // For a figure of 1,000 triangles, the middle detail must stay under 600 and the far one
        // may have at most 333.
        Assert.True(triangles[1] < triangles[0] * 0.6f, $"middle {triangles[1] / 3} of {triangles[0] / 3} triangles");
        Assert.True(triangles[2] * 3 <= triangles[0], $"far {triangles[2] / 3} of {triangles[0] / 3} triangles");
    }

    [Fact]
    public void Copies_of_a_variant_share_their_meshes_and_level_side_and_kind_each_get_their_own()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        // Builds a whole new figure on each call, so two calls returning the same mesh show that
        // the mesh is shared between figures.
        Mesh BodyOf(CharacterType t, int l, bool e) => CharacterModels.Build(t, l, e).transform.Find("Body")!.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Same(BodyOf(CharacterType.Melee, 4, false), BodyOf(CharacterType.Melee, 4, false));
        // Against the first entry, the others change just one thing each: the level, the side,
        // then the kind. A mesh cache that ignored one of these would return a duplicate.
        var variants = new[]
        {
            BodyOf(CharacterType.Melee, 4, false), BodyOf(CharacterType.Melee, 5, false), BodyOf(CharacterType.Melee, 4, true),
            BodyOf(CharacterType.Range, 4, false),
        };
        Assert.Equal(variants.Length, variants.Distinct().Count());
        Assert.True(CharacterModels.ScaleOf(10) > CharacterModels.ScaleOf(0) * 1.3f);
    }

    public static TheoryData<CharacterType, bool> Kinds => new()
    {
        { CharacterType.Melee, false }, { CharacterType.Range, false }, { CharacterType.Melee, true }, { CharacterType.Range, true },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_level_looks_different_from_the_level_below_at_every_distance(CharacterType type, bool enemy)
    {
        // A difference a player sees on a phone: another colour on the figure, a tenth more height, or a
        // part more (a stud, a crest: a fiftieth more triangles), near and far, where the board's figures draw.
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        // Starts at 1 because level 0 has no level below to compare with.
        for (var level = 1; level <= CharacterModels.MaxLevel; level++)
        {
            for (var detail = 0; detail <= LowPoly.FarDetail; detail++)
            {
                var (below, here) = (Look(type, level - 1, enemy, detail), Look(type, level, enemy, detail));
                // Height does not depend on detail, so a level that is a tenth taller passes at
                // near, middle and far alike.
                var taller = CharacterModels.ScaleOf(level) >= CharacterModels.ScaleOf(level - 1) * 1.1f;
                // Integer division rounds the threshold down: with 420 triangles below, a change
                // of 8 is enough. The absolute value lets a loss of triangles count as well as a
                // gain.
                var morePart = Math.Abs(here.triangles - below.triangles) >= below.triangles / 50;
                Assert.True(
                    !here.colours.SetEquals(below.colours) || taller || morePart,
                    $"{type}{(enemy ? " enemy" : string.Empty)} level {level} looks like level {level - 1} at detail {detail}");
            }
        }
    }

    [Theory]
    [InlineData(CharacterType.Melee)]
    [InlineData(CharacterType.Range)]
    public void Every_level_has_a_library_picture_different_from_the_level_below(CharacterType type)
    {
        for (var level = 1; level <= CharacterModels.MaxLevel; level++)
        {
            var below = CharacterIcons.Of(type, level - 1).layers;
            var here = CharacterIcons.Of(type, level).layers;
            // A change in the number of layers or in the set of colours is enough. Layers that
            // were only reordered or moved would still count as the same picture.
            Assert.True(
                here.Count != below.Count || !here.Select(l => l.color).ToHashSet().SetEquals(below.Select(l => l.color)),
                $"the {type} picture of level {level} shows the same parts as that of level {level - 1}");
        }
    }

    /// <summary>The colours and the triangle count of a whole figure at a level of detail.</summary>
    static (HashSet<Color> colours, int triangles) Look(CharacterType type, int level, bool enemy, int detail)
    {
        var colours = new HashSet<Color>();
        var triangles = 0;
        foreach (var r in CharacterModels.Build(type, level, enemy).GetComponentsInChildren<MeshRenderer>())
        {
            // Detail 0 is not stored in lodMeshes, hence the shift by one: detail 2 reads
            // lodMeshes[1].
            var mesh = detail == 0 ? r.mesh! : r.lodMeshes[detail - 1];
            colours.UnionWith(mesh.colors ?? []);
            triangles += mesh.triangles.Length / 3;
        }

        return (colours, triangles);
    }

    [Fact]
    public void Levels_outside_the_range_are_clamped_and_an_unknown_kind_is_drawn_as_melee_with_an_error()
    {
        using var host = EngineHost.CreateHeadless(GameHost.Options);
        // Capture starts before the builds, so the error logged while building the unknown kind is
        // recorded.
        using var log = Debug.Capture();
        // Level 42 must come out at the scale of level 10, and level -3 at that of level 0.
        Assert.Equal(CharacterModels.ScaleOf(10), CharacterModels.Build(CharacterType.Range, 42).transform.localScale.X);
        Assert.Equal(CharacterModels.ScaleOf(0), CharacterModels.Build(CharacterType.Range, -3).transform.localScale.X);
        Assert.NotNull(CharacterModels.Build(CharacterType.Null, 1).transform.Find("Head"));
        Assert.True(log.Contains(LogType.Error, "Null"));
    }

    [WindowFact]
    public void The_line_up_of_every_level_renders_distinct_figures()
    {
        // The display has to be there before CreateWindow asks for a window.
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("line-up");
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            RoadVisuals.ApplyOutdoorLook();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.fieldOfView = 40f;
            cam.transform.position = new Vector3(0, 5.2f, -13.5f);
            cam.transform.rotation = Rotation.Euler(14f, 0, 0);
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(45f, 25f, 0);
            RoadVisuals.Ground(10f, 6f);
            for (var level = 0; level <= 10; level++)
            {
                // Six levels to a row, centred on x = 0. Level 7 gives 7 % 6 = 1, so x = (1 - 2.5)
                // * 1.2 = -1.8, and 7 / 6 = 1 puts it in the second row at z = 4.2.
                var x = (level % 6 - 2.5f) * 1.2f;
                var z = level / 6 * 4.2f;
                Place(CharacterModels.Build(CharacterType.Melee, level), new Vector3(x - 0.3f, 0, z));
                // The ranged figure stands 0.6 to the right of the melee one and 1.6 further from
                // the camera, so the pair does not overlap in depth.
                Place(CharacterModels.Build(CharacterType.Range, level), new Vector3(x + 0.3f, 0, z + 1.6f));
            }

            // The enemy stands to the right of the level 10 pair, which is at x = 1.5 and 2.1.
            Place(CharacterModels.Build(CharacterType.Melee, 8, enemy: true), new Vector3(3.6f, 0, 4.2f));
            host.Step(2);
            Assert.True(host.CaptureScreenshot(file));
        }

        // An empty scene or a single flat colour would fall far short of 150 colours. The file is
        // read after the host has been disposed.
        Assert.True(Png.Read(file).DistinctColours() > 150);
    }

    static void Place(GameObject figure, Vector3 at)
    {
        figure.transform.position = at;
        // Figures are modelled facing +Z and the camera looks from negative z, so the half turn
        // shows their fronts.
        figure.transform.rotation = Rotation.Euler(0, 180, 0);
    }
}
