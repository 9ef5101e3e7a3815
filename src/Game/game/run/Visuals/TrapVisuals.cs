/*
 * Builds the low-poly models of the road's traps out of coloured boxes, cylinders, cones and
 * spheres. A public builder makes a root object with its origin on the road, then hangs parts on
 * it whose meshes come from the private mesh methods through Cached. Whatever has to move is kept
 * as its own child, with its mesh modelled around the point it turns, slides or scales about, so
 * the code that animates it only changes that child's transform. Nothing here moves by itself.
 * Child names and mesh origins are therefore a contract with the animating code, and changing
 * either changes how a trap moves.
 */
using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// The road's hazards. Each builder returns a root standing on the road; parts that game code moves
/// are named children: "Spikes" of a spike plate, "Pivot" of a hammer (turn it about Z to swing),
/// "Blade" of a saw (spin it about Z), "Left"/"Right" of snapping jaws, "Fuse" of a bomb, "Spikes" of a
/// spiked ball, "Block" of a crusher, "Bar" of a sweeper or a falling bar, "Bullet" of a cannon,
/// "Spring" and "Glove" of a boxing glove.
/// </summary>
public static class TrapVisuals
{
    static readonly Color Steel = Color.FromHex("#C7D0DB");
    static readonly Color DarkSteel = Color.FromHex("#59606E");
    static readonly Color Danger = Color.FromHex("#FF4A3D");
    static readonly Color Warning = Color.FromHex("#FFC83A");

    /// <summary>The saw's rim is its silhouette, so it gets a rounder cylinder than the figures' parts.</summary>
    static readonly Mesh RoundDisc = Primitives.Cylinder(0.5f, 1f, 24);

    /// <summary>A plate of spikes across the road.</summary>
    public static GameObject Spikes(float width = 3f, float depth = 1.4f)
    {
        var root = new GameObject("Spike trap");
        // Plate and spikes are separate meshes with the same origin, so the spikes can move while
        // the plate stays put.
        VisualObjects.Part("Plate", root.transform, Vector3.Zero, Cached($"plate {width} {depth}", () => Plate(width, depth)));
        VisualObjects.Part("Spikes", root.transform, Vector3.Zero, Cached($"spikes {width} {depth}", () => SpikeField(width, depth)));
        return root;
    }

    /// <summary>A gantry over the road with a big hammer hanging from "Pivot" at the bar.</summary>
    public static GameObject Hammer(float span = 4f, float height = 3.6f) =>
        Hung("Hammer", span, height, Cached($"hammer {height}", () => HammerHead(height)));

    /// <summary>A round saw standing in a slot across the road; spin "Blade" about its Z axis.</summary>
    public static GameObject Saw(float radius = 0.9f)
    {
        var root = new GameObject("Saw");
        VisualObjects.Part("Housing", root.transform, Vector3.Zero, Cached($"housing {radius}", () => SawHousing(radius)));
        // The centre sits at 0.55 of the radius, so part of the disc is below the road: with
        // radius 0.9 it is at 0.495 and the disc runs from about -0.4 to 1.4.
        var blade = VisualObjects.Part("Blade", root.transform, new Vector3(0, radius * 0.55f, 0), Cached($"blade {radius}", () => SawBlade(radius)));
        // The blade mesh lies in the XY plane; this quarter turn stands it along the road, in line
        // with the housing, which is long in Z. A spin has to be combined with this turn, since
        // overwriting it with a plain Z rotation would set the blade across its slot.
        blade.transform.localRotation = Rotation.Euler(0, 90, 0);
        return root;
    }

    /// <summary>Snapping jaws: "Left" and "Right" halves hinge at the road and close upwards about Z.</summary>
    public static GameObject Jaws(float width = 1.6f)
    {
        var root = new GameObject("Jaws");
        // One mesh serves both sides: it reaches from its hinge along +X, and the half turn on the
        // right one makes it reach back along -X. At width 1.6 the hinges are at -0.8 and 0.8 and
        // the halves meet at 0. Because of that half turn, the same sign of rotation about its own
        // Z lifts either half, but the turn must be kept when animating.
        var half = Cached($"jaw {width}", () => JawHalf(width));
        VisualObjects.Part("Left", root.transform, new Vector3(-width / 2f, 0.05f, 0), half);
        var right = VisualObjects.Part("Right", root.transform, new Vector3(width / 2f, 0.05f, 0), half);
        right.transform.localRotation = Rotation.Euler(0, 180, 0);
        return root;
    }

    /// <summary>A bundle of dynamite with a lit fuse.</summary>
    public static GameObject Bomb()
    {
        var root = new GameObject("Bomb");
        VisualObjects.Part("Body", root.transform, Vector3.Zero, Cached("bomb", BombBody));
        VisualObjects.Part("Fuse", root.transform, new Vector3(0, 0.95f, 0), Cached("fuse", Fuse));
        return root;
    }

    /// <summary>A gantry with a spiked ball hanging from "Pivot" at the bar.</summary>
    public static GameObject Pendulum(float span = 3.5f, float height = 3.6f) =>
        Hung("Pendulum", span, height, Cached($"pendulum {height}", () => PendulumBall(height)));

    /// <summary>A steel ball with "Spikes" that can be pulled in (scaled to 0).</summary>
    public static GameObject SpikedBall(float diameter = 1.6f)
    {
        var root = new GameObject("Spiked ball");
        // Ball and spikes share this centre, so scaling the spikes to 0 draws them into the middle
        // of the ball. The extra 0.05 lifts the ball just off the road: at diameter 1.6 the centre
        // is at 0.85.
        var centre = new Vector3(0, diameter / 2f + 0.05f, 0);
        VisualObjects.Part("Ball", root.transform, centre, Cached($"ball {diameter}", () => new LowPoly().Sphere(Vector3.Zero, diameter, DarkSteel).Build("Ball")));
        VisualObjects.Part("Spikes", root.transform, centre, Cached($"ball spikes {diameter}", () => BallSpikes(diameter)));
        return root;
    }

    /// <summary>A crusher: a gantry with a heavy "Block" that moves up and down under the bar.</summary>
    public static GameObject Crusher(float span = 3.5f, float height = 3.4f)
    {
        var root = new GameObject("Crusher");
        VisualObjects.Part("Gantry", root.transform, Vector3.Zero, Cached($"gantry {span} {height}", () => Gantry(span, height)));
        // The block's origin is at its underside, so its local Y is its height above the road, and
        // it is built in the down position. It is narrower than the span to pass between the
        // posts: at span 3.5 the red sole is 3.05 wide and the posts' inner faces are 3.2 apart.
        VisualObjects.Part("Block", root.transform, Vector3.Zero, Cached($"crusher {span}", () => new LowPoly()
            .Box(new Vector3(0, 0.5f, 0), new Vector3(span - 0.5f, 1f, 1.2f), DarkSteel)
            .Box(new Vector3(0, 0.06f, 0), new Vector3(span - 0.45f, 0.12f, 1.25f), Danger)
            .Box(new Vector3(0, 1.02f, 0), new Vector3(span - 0.8f, 0.06f, 0.9f), Warning)
            .Build("Crusher block")));
        return root;
    }

    /// <summary>A low post in the middle of the road with a "Bar" sweeping round it.</summary>
    public static GameObject Sweeper(float length = 6f)
    {
        var root = new GameObject("Sweeper");
        VisualObjects.Part("Post", root.transform, Vector3.Zero, Cached("sweeper post", () => new LowPoly()
            .Cylinder(new Vector3(0, 0.35f, 0), new Vector3(0.6f, 0.7f, 0.6f), Warning)
            .Cylinder(new Vector3(0, 0.05f, 0), new Vector3(1f, 0.1f, 1f), DarkSteel)
            .Build("Sweeper post")));
        // The bar is centred on the post's axis, so turning it about Y sweeps both ends, each
        // reaching length / 2 from the post. The white middle is 0.02 thicker than the red bar,
        // which keeps their faces from coinciding.
        VisualObjects.Part("Bar", root.transform, Vector3.Zero, Cached($"sweeper bar {length}", () => new LowPoly()
            .Box(new Vector3(0, 0.55f, 0), new Vector3(length, 0.3f, 0.3f), Danger)
            .Box(new Vector3(0, 0.55f, 0), new Vector3(length * 0.3f, 0.32f, 0.32f), Color.white)
            .Build("Sweeper bar")));
        return root;
    }

    /// <summary>A cannon on a block, its barrel along +Z, and the "Bullet" in its mouth.</summary>
    public static GameObject Cannon()
    {
        var root = new GameObject("Cannon");
        // Cylinders stand along Y, so the turn of 90 about X lays the barrel along Z. It is 1.2
        // long around z = 0.3 and so ends at 0.9, where the yellow ring and the bullet are placed.
        VisualObjects.Part("Body", root.transform, Vector3.Zero, Cached("cannon", () => new LowPoly()
            .Box(new Vector3(0, 0.3f, 0), new Vector3(1f, 0.6f, 1f), DarkSteel)
            .Cylinder(new Vector3(0, 0.8f, 0.3f), new Vector3(0.6f, 1.2f, 0.6f), Color.FromHex("#2B2B33"), Rotation.Euler(90, 0, 0))
            .Cylinder(new Vector3(0, 0.8f, 0.9f), new Vector3(0.7f, 0.12f, 0.7f), Warning, Rotation.Euler(90, 0, 0))
            .Build("Cannon")));
        VisualObjects.Part("Bullet", root.transform, new Vector3(0, 0.8f, 0.9f), Cached("cannon ball", () => new LowPoly().Sphere(Vector3.Zero, 0.5f, Color.FromHex("#1E1E26")).Build("Cannon ball")));
        return root;
    }

    /// <summary>A post at the road's side with a "Bar" standing up from its foot that falls about Z.</summary>
    public static GameObject FallingBar(float length = 3.4f)
    {
        var root = new GameObject("Falling bar");
        VisualObjects.Part("Base", root.transform, Vector3.Zero, Cached("bar base", () => new LowPoly()
            .Box(new Vector3(0, 0.2f, 0), new Vector3(0.8f, 0.4f, 0.8f), DarkSteel)
            .Build("Bar base")));
        // The pivot is at the top of the base, and the beam's mesh starts at y = 0 and goes up, so
        // turning "Bar" tips the beam over from its foot instead of its middle.
        var bar = VisualObjects.Pivot("Bar", root.transform, new Vector3(0, 0.4f, 0));
        VisualObjects.Part("Beam", bar.transform, Vector3.Zero, Cached($"beam {length}", () => Striped(length)));
        return root;
    }

    /// <summary>A boxing glove on a spring at the road's side: "Spring" stretches along X, "Glove" rides at its end.</summary>
    public static GameObject BoxingGlove()
    {
        var root = new GameObject("Boxing glove");
        VisualObjects.Part("Box", root.transform, Vector3.Zero, Cached("glove box", () => new LowPoly()
            .Box(new Vector3(0, 0.6f, 0), new Vector3(0.9f, 1.2f, 1f), Warning)
            .Build("Glove box")));
        // The pivot lies on the box's +X face, and the coil covers x from 0 to 1 in its space, so
        // the X scale of "Spring" is also its length.
        var spring = VisualObjects.Pivot("Spring", root.transform, new Vector3(0.45f, 0.7f, 0));
        VisualObjects.Part("Coil", spring.transform, Vector3.Zero, Cached("coil", () => new LowPoly()
            .Cylinder(new Vector3(0.5f, 0, 0), new Vector3(0.3f, 1f, 0.3f), Steel, Rotation.Euler(0, 0, 90))
            .Build("Coil")));
        // The glove hangs from the root, not from the spring, because the spring's stretch would
        // distort it. Whatever scales the spring must move the glove as well: at scale 1 the coil
        // ends at x = 1.45 and the glove's centre is at 1.5.
        VisualObjects.Part("Glove", root.transform, new Vector3(1.5f, 0.7f, 0), Cached("glove", () => new LowPoly()
            .Sphere(Vector3.Zero, new Vector3(0.9f, 0.8f, 0.8f), Danger)
            .Sphere(new Vector3(-0.1f, 0.3f, -0.3f), 0.35f, Danger)
            .Build("Glove")));
        return root;
    }

    /// <summary>
    /// Shared by the hammer and the pendulum. The pivot is at the height of the bar, and the head
    /// mesh must be modelled hanging down from its own origin, or it would not swing from the bar.
    /// </summary>
    static GameObject Hung(string name, float span, float height, Mesh head)
    {
        var root = new GameObject(name);
        VisualObjects.Part("Gantry", root.transform, Vector3.Zero, Cached($"gantry {span} {height}", () => Gantry(span, height)));
        var pivot = VisualObjects.Pivot("Pivot", root.transform, new Vector3(0, height, 0));
        VisualObjects.Part("Head", pivot.transform, Vector3.Zero, head);
        return root;
    }

    /// <summary>
    /// The key is all that tells MeshCache which shape is wanted, so it must name each argument the
    /// builder's result depends on, and two different shapes must not use the same key. The gantry
    /// key appears in both Hung and Crusher, which works because both call Gantry with the same
    /// arguments. Treat a returned mesh as shared: changing it could alter other traps.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make) => MeshCache.Get(key, make);

    /// <summary>
    /// The yellow strips are raised 0.01 so that their tops don't coincide with the plate's. They
    /// are centred on its front and back edges and so stick out 0.06 beyond each: a depth of 1.4
    /// comes to 1.52 overall.
    /// </summary>
    static Mesh Plate(float width, float depth) => new LowPoly()
        .Box(new Vector3(0, 0.05f, 0), new Vector3(width, 0.1f, depth), DarkSteel)
        .Box(new Vector3(0, 0.06f, -depth / 2f), new Vector3(width, 0.1f, 0.12f), Warning)
        .Box(new Vector3(0, 0.06f, depth / 2f), new Vector3(width, 0.1f, 0.12f), Warning)
        .Build("Spike plate");

    static Mesh SpikeField(float width, float depth)
    {
        var k = new LowPoly();
        const float step = 0.42f;
        // Whole steps that fit, but at least one, so a tiny plate still gets a spike. Width 3 and
        // depth 1.4 give 7 columns and, after taking 0.2 off for the edge strips, 2 rows.
        var nx = Math.Max(1, (int)(width / step));
        var nz = Math.Max(1, (int)((depth - 0.2f) / step));
        for (var ix = 0; ix < nx; ix++)
        {
            for (var iz = 0; iz < nz; iz++)
            {
                // Subtracting (nx - 1) / 2 centres the columns on 0: seven of them run from -1.26
                // to 1.26. Odd rows are shifted by a quarter step, 0.105, so the spikes don't line
                // up in a plain grid.
                var x = (ix - (nx - 1) / 2f) * step + (iz % 2 == 0 ? 0f : step / 2f) * 0.5f;
                var z = (iz - (nz - 1) / 2f) * step;
                k.Cone(new Vector3(x, 0.1f, z), 0.26f, 0.5f, Steel);
            }
        }

        return k.Build("Spikes");
    }

    /// <summary>
    /// Two posts, their feet and a crossbar, with y = height being the line the swinging parts hang
    /// from. The span is measured between the centres of the posts.
    /// </summary>
    static Mesh Gantry(float span, float height)
    {
        var k = new LowPoly();
        foreach (var x in new[] { -span / 2f, span / 2f })
        {
            k.Box(new Vector3(x, height / 2f, 0), new Vector3(0.3f, height, 0.3f), Warning);
            // Dark bands every 0.8, stopping short of the crossbar: a height of 3.6 puts them at
            // 0.4, 1.2, 2.0 and 2.8. They are 0.02 wider than the post so that they show on its
            // faces.
            for (var y = 0.4f; y < height - 0.2f; y += 0.8f)
                k.Box(new Vector3(x, y, 0), new Vector3(0.32f, 0.3f, 0.32f), Color.FromHex("#2B2B33"));
            k.Box(new Vector3(x, 0.08f, 0), new Vector3(0.6f, 0.16f, 0.6f), DarkSteel);
        }

        k.Box(new Vector3(0, height + 0.1f, 0), new Vector3(span + 0.4f, 0.35f, 0.4f), Warning);
        // The axle lies along Z at the pivot's height; being 0.6 long, it shows 0.1 on either side
        // of the 0.4 deep crossbar.
        k.Cylinder(new Vector3(0, height, 0), new Vector3(0.35f, 0.6f, 0.35f), DarkSteel, Rotation.Euler(90, 0, 0));
        return k.Build("Hammer gantry");
    }

    static Mesh HammerHead(float height)
    {
        var k = new LowPoly();
        // The handle grows with the gantry while the head keeps its distance from the road. At
        // height 3.6 the reach is 2.5 and the head's centre is 2.85 below the pivot, which is 0.75
        // above the road, as it is for other heights.
        var reach = height - 1.1f;
        k.Cylinder(new Vector3(0, -reach / 2f, 0), new Vector3(0.16f, reach, 0.16f), Color.FromHex("#8A5A3A"));
        var head = new Vector3(0, -reach - 0.35f, 0);
        var across = Rotation.Euler(0, 0, 90);
        k.Cylinder(head, new Vector3(0.8f, 1.5f, 0.8f), Danger, across);
        k.Cylinder(head + new Vector3(-0.45f, 0, 0), new Vector3(0.84f, 0.18f, 0.84f), Color.white, across);
        k.Cylinder(head + new Vector3(0.45f, 0, 0), new Vector3(0.84f, 0.18f, 0.84f), Color.white, across);
        k.Cylinder(head + new Vector3(-0.78f, 0, 0), new Vector3(0.86f, 0.08f, 0.86f), DarkSteel, across);
        k.Cylinder(head + new Vector3(0.78f, 0, 0), new Vector3(0.86f, 0.08f, 0.86f), DarkSteel, across);
        return k.Build("Hammer head");
    }

    static Mesh PendulumBall(float height)
    {
        var k = new LowPoly();
        var reach = height - 1.1f;
        k.Cylinder(new Vector3(0, -reach / 2f, 0), new Vector3(0.1f, reach, 0.1f), DarkSteel);
        // The spikes are merged into the ball's mesh, moved to the same centre, because here they
        // only swing along and need no child of their own. That centre is 0.9 above the road
        // whatever the height.
        k.Mesh(BallSpikes(1.1f), Matrix4x4.CreateTranslation(0, -reach - 0.2f, 0), Color.white);
        k.Sphere(new Vector3(0, -reach - 0.2f, 0), 1.1f, Danger);
        return k.Build("Pendulum ball");
    }

    static Mesh BallSpikes(float diameter)
    {
        var k = new LowPoly();
        for (var i = 0; i < 14; i++)
        {
            // Spread over the sphere by the golden angle.
            var y = 1f - (2f * (i + 0.5f) / 14f);
            // Taking y at the middle of 14 equal slices, from about 0.93 down to -0.93, avoids the
            // poles and spreads the spikes evenly. This is the circle's radius at that y on a unit
            // sphere, so dir below has length 1.
            var r = MathF.Sqrt(1f - (y * y));
            var a = i * 2.39996f;
            var dir = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            // The cones start at 0.42 of the diameter, inside the ball's surface at 0.5, so that
            // no gap shows under their flat bases.
            k.Cone(dir * diameter * 0.42f, 0.3f, diameter * 0.35f, Steel, LowPoly.RotationFromUp(dir));
        }

        return k.Build("Ball spikes");
    }

    static Mesh Striped(float length)
    {
        var k = new LowPoly();
        // At least two stripes, so both colours appear. The count is rounded down and the stripes
        // are stretched to fill the length exactly: 3.4 gives 6 stripes of about 0.57.
        var stripes = Math.Max(2, (int)(length / 0.5f));
        var step = length / stripes;
        for (var i = 0; i < stripes; i++)
            k.Box(new Vector3(0, (i + 0.5f) * step, 0), new Vector3(0.35f, step, 0.35f), i % 2 == 0 ? Danger : Color.white);
        return k.Build("Striped beam");
    }

    /// <summary>
    /// The slot is a dark strip laid on the base, not a hole; its top is 0.015 higher so that it
    /// stays visible. Lengths follow the radius, so the base is longer than the blade's diameter:
    /// 2.16 against 1.8 at radius 0.9.
    /// </summary>
    static Mesh SawHousing(float radius) => new LowPoly()
        .Box(new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.12f, radius * 2.4f), DarkSteel)
        .Box(new Vector3(0, 0.07f, 0), new Vector3(0.16f, 0.13f, radius * 2.2f), Color.FromHex("#1E1E26"))
        .Box(new Vector3(0.27f, 0.08f, 0), new Vector3(0.06f, 0.14f, radius * 2.4f), Warning)
        .Box(new Vector3(-0.27f, 0.08f, 0), new Vector3(0.06f, 0.14f, radius * 2.4f), Warning)
        .Build("Saw housing");

    /// <summary>A disc in the XY plane with teeth around its rim.</summary>
    static Mesh SawBlade(float radius)
    {
        var k = new LowPoly();
        var flat = Rotation.Euler(90, 0, 0);
        // The scale must come before the rotation: the disc's axis is Y until it is turned, so the
        // 0.06 is its thickness, and the turn then points that axis along Z.
        k.Mesh(RoundDisc, Matrix4x4.CreateScale(radius * 2f, 0.06f, radius * 2f) * Matrix4x4.CreateFromQuaternion(flat), Steel);
        k.Cylinder(Vector3.Zero, new Vector3(radius * 0.7f, 0.1f, radius * 0.7f), Danger, flat);
        k.Cylinder(Vector3.Zero, new Vector3(radius * 0.25f, 0.14f, radius * 0.25f), DarkSteel, flat);
        const int teeth = 16;
        for (var i = 0; i < teeth; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 for
            // every tooth. The teeth end up 22.5 degrees apart.
            var a = i / (float)teeth * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            var tangent = new Vector3(-dir.Y, dir.X, 0);
            // Adding 0.6 of the tangent leans each tooth about 31 degrees towards increasing
            // angle, giving the rim a direction of cut. The sum is longer than 1, hence the
            // Normalize.
            k.Cone(dir * radius * 0.96f, 0.22f, 0.24f, Steel, LowPoly.RotationFromUp(Vector3.Normalize(dir + tangent * 0.6f)));
        }

        return k.Build("Saw blade");
    }

    /// <summary>
    /// The hinge is at the origin and the plate reaches half the width along +X, with the teeth
    /// near its free edge. The shape is symmetric in Z, so the half turned round in Jaws matches
    /// the other.
    /// </summary>
    static Mesh JawHalf(float width)
    {
        var k = new LowPoly();
        var w = width / 2f;
        k.Box(new Vector3(w / 2f, 0.04f, 0), new Vector3(w, 0.08f, 1.2f), DarkSteel);
        // Four teeth, at -0.45, -0.15, 0.15 and 0.45. The limit is 0.46 so that rounding in the
        // repeated addition can't drop the last one.
        for (var z = -0.45f; z <= 0.46f; z += 0.3f)
            k.Cone(new Vector3(w - 0.08f, 0.08f, z), 0.18f, 0.3f, Steel);
        k.Cylinder(new Vector3(0, 0.06f, 0), new Vector3(0.14f, 1.25f, 0.14f), Warning, Rotation.Euler(90, 0, 0));
        return k.Build("Jaw");
    }

    static Mesh BombBody()
    {
        var k = new LowPoly();
        var red = Color.FromHex("#E8383D");
        // The four sticks stand in a diamond, further apart in Z than in X, which is why the bands
        // round them below are oval, 0.98 by 1.1.
        foreach (var (x, z) in new[] { (-0.22f, 0f), (0.22f, 0f), (0f, 0.3f), (0f, -0.3f) })
        {
            k.Cylinder(new Vector3(x, 0.45f, z), new Vector3(0.42f, 0.9f, 0.42f), red);
            k.Cylinder(new Vector3(x, 0.9f, z), new Vector3(0.36f, 0.03f, 0.36f), Color.FromHex("#F5E6C8"));
        }

        k.Cylinder(new Vector3(0, 0.3f, 0), new Vector3(0.98f, 0.14f, 1.1f), Color.FromHex("#3A3340"));
        k.Cylinder(new Vector3(0, 0.62f, 0), new Vector3(0.98f, 0.14f, 1.1f), Color.FromHex("#3A3340"));
        return k.Build("Bomb");
    }

    /// <summary>
    /// The origin is the fuse's lower end, so it can be placed on the bomb as one part. Both limbs
    /// share the point (0.05, 0.22), which keeps the bent cord unbroken up to the spark at its tip.
    /// </summary>
    static Mesh Fuse() => new LowPoly()
        .Limb(Vector3.Zero, new Vector3(0.05f, 0.22f, 0), 0.05f, Color.FromHex("#3A3340"))
        .Limb(new Vector3(0.05f, 0.22f, 0), new Vector3(0.16f, 0.32f, 0), 0.05f, Color.FromHex("#3A3340"))
        .Sphere(new Vector3(0.17f, 0.34f, 0), 0.14f, Warning)
        .Sphere(new Vector3(0.17f, 0.34f, 0), 0.08f, Color.white)
        .Build("Fuse");
}
