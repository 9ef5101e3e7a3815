using System.Numerics;
using CharacterSystem;
using Engine;

namespace Game.Visuals;

/// <summary>
/// Stylised small figures for the two character kinds at levels 0 to 10. A model's root stands on the
/// ground at its feet and faces +Z; its direct children "Body", "Head", "ArmL", "ArmR", "LegL" and
/// "LegR" are the animated parts, each turning about its joint (hip, neck, shoulder), and "Weapon"
/// (from level 3) sits under "ArmR" at the hand so it follows the swing. Level shows in size, trim
/// colour, headgear and weapon, and between the levels that share those in gold studs on the head.
/// Every part mesh is baked once per variant and shared, so a crowd of one variant draws in one call
/// per part. Each part comes in three levels of detail, which the
/// model's <see cref="LodGroup"/> picks by the figure's height on screen: the full figure close up,
/// rounder parts with fewer facets at middle distance, and far off three-sided rods for limbs
/// without shoes or shoulder caps, the head drawn with the body and the weapon with the arm, while
/// faces, helmets, studs, trim and weapons stay at every level. Away from close up, sides that always lie
/// inside another shape are left out.
/// </summary>
public static class CharacterModels
{
    public const int MaxLevel = 10;

    /// <summary>The level from which a character carries a weapon.</summary>
    public const int FirstWeaponLevel = 3;

    /// <summary>A figure's height in its own units, from the soles to the top of the helmet.</summary>
    const float FigureHeight = 1.25f;

    static readonly Dictionary<(CharacterType, int, bool, string, int), Mesh> Meshes = new();

    static readonly Vector3 BodyJoint = new(0, 0.36f, 0);
    static readonly Vector3 NeckJoint = new(0, 0.76f, 0);

    /// <summary>Where the weapon sits in the right hand, from the shoulder.</summary>
    static readonly Vector3 Grip = new(0.01f, -0.3f, 0.02f);

    // What a part draws when another part carries its shape at that level.
    static readonly Mesh Nothing = new() { name = "carried by another part", closed = true };

    /// <summary>
    /// The shares of the screen height below which a figure draws at the middle and at the far level:
    /// about 105 and 86 pixels on a 960-pixel screen.
    /// </summary>
    static readonly float[] LodScreenHeights = [0.11f, 0.09f];

    const float StudSize = 0.2f;
    const float StudSpacing = 0.2f;

    /// <summary>
    /// How many levels above the first of its band a character is: the bands are the levels that share
    /// their gear (0 to 2, 3 to 5, 6 to 8); levels 9 and 10 each have gear of their own and rank 0.
    /// </summary>
    public static int RankOf(int level) => level is >= 0 and < 9 ? level % FirstWeaponLevel : 0;

    /// <summary>How much taller than a level-0 figure a character of that level stands.</summary>
    public static float ScaleOf(int level) => 1f + Math.Clamp(level, 0, MaxLevel) * 0.055f;

    /// <summary>
    /// A new model object. An unknown kind is drawn as melee (logged); levels outside 0..10 are clamped.
    /// </summary>
    public static GameObject Build(CharacterType type, int level, bool enemy = false)
    {
        if (type is not (CharacterType.Melee or CharacterType.Range))
        {
            Debug.LogError($"No model for character type {type}; drawing a melee figure");
            type = CharacterType.Melee;
        }

        level = Math.Clamp(level, 0, MaxLevel);
        var root = new GameObject($"{type} {level}{(enemy ? " enemy" : string.Empty)}");
        var model = root.transform;
        model.localScale = new Vector3(ScaleOf(level));
        Part(model, "LegL", type, level, enemy, new Vector3(-0.1f, 0.36f, 0));
        Part(model, "LegR", type, level, enemy, new Vector3(0.1f, 0.36f, 0));
        Part(model, "Body", type, level, enemy, BodyJoint);
        Part(model, "Head", type, level, enemy, NeckJoint);
        Part(model, "ArmL", type, level, enemy, new Vector3(-0.24f, 0.69f, 0));
        var arm = Part(model, "ArmR", type, level, enemy, new Vector3(0.24f, 0.69f, 0));
        if (level >= FirstWeaponLevel)
            Part(arm.transform, "Weapon", type, level, enemy, Grip);

        var lod = root.AddComponent<LodGroup>();
        lod.size = FigureHeight;
        lod.screenHeights = LodScreenHeights;
        return root;
    }

    /// <summary>The mesh of one part of one variant at a level of detail (0 is full); the same instance every time.</summary>
    public static Mesh PartMesh(CharacterType type, int level, bool enemy, string part, int detail = 0)
    {
        lock (Meshes)
        {
            var key = (type, level, enemy, part, detail);
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                mesh = BakePart(type, level, enemy, part, detail);
                Meshes[key] = mesh;
            }

            return mesh;
        }
    }

    static GameObject Part(Transform parent, string name, CharacterType type, int level, bool enemy, Vector3 joint)
    {
        var part = VisualObjects.Part(name, parent, joint, PartMesh(type, level, enemy, name));
        part.GetComponent<MeshRenderer>()!.lodMeshes = [PartMesh(type, level, enemy, name, 1), PartMesh(type, level, enemy, name, LowPoly.FarDetail)];
        return part;
    }

    static Mesh BakePart(CharacterType type, int level, bool enemy, string part, int detail)
    {
        var p = CharacterPalette.Of(type, level, enemy);
        var k = new LowPoly(detail);
        var far = detail == LowPoly.FarDetail;
        switch (part)
        {
            case "LegL":
            case "LegR":
                // Far off, the leg reaches down over the shoe it no longer draws.
                // The hip end always sits inside the pants, the ankle end inside the shoe.
                if (far)
                {
                    k.Cylinder(new Vector3(0, -0.18f, 0.01f), new Vector3(0.15f, 0.36f, 0.17f), p.Pants, hidden: BoxSides.Top);
                    break;
                }

                k.Cylinder(new Vector3(0, -0.15f, 0), new Vector3(0.15f, 0.3f, 0.15f), p.Pants, hidden: BoxSides.Ends);
                k.Box(new Vector3(0, -0.33f, 0.03f), new Vector3(0.15f, 0.08f, 0.22f), p.Dark);
                break;
            case "Body":
                Torso(k, type, level, p, far);

                // Far off the head rides on the body, one part fewer to place: its nod is too small to see there.
                if (far)
                    k.Mesh(Far(head => Head(head, type, level, p, true)), Matrix4x4.CreateTranslation(NeckJoint - BodyJoint), Color.white);
                break;
            case "Head":
                if (far)
                    return Nothing;
                Head(k, type, level, p, far);
                break;
            case "ArmL":
            case "ArmR":
                if (!far)
                    k.Sphere(new Vector3(0, -0.02f, 0), 0.125f, p.Shirt);
                k.Cylinder(new Vector3(0, -0.13f, 0), new Vector3(0.11f, 0.24f, 0.11f), p.Shirt);
                k.Sphere(new Vector3(0, -0.29f, 0), 0.12f, p.Skin);
                if (level >= 6)
                    k.Sphere(new Vector3(part == "ArmL" ? -0.02f : 0.02f, 0.01f, 0), new Vector3(0.2f, 0.13f, 0.2f), p.Trim);

                // Far off the weapon is part of the arm that holds it, as the head is of the body.
                if (far && part == "ArmR" && level >= FirstWeaponLevel)
                    k.Mesh(Far(weapon => Weapon(weapon, type, level, p, detail)), Matrix4x4.CreateTranslation(Grip), Color.white);
                break;
            default:
                if (far)
                    return Nothing;
                Weapon(k, type, level, p, detail);
                break;
        }

        return k.Build($"{type} {level} {part}{(enemy ? " enemy" : string.Empty)}{(detail > 0 ? " lod" + detail : string.Empty)}");
    }

    /// <summary>A shape drawn at the farthest detail on its own, to be placed into another part's mesh.</summary>
    static Mesh Far(Action<LowPoly> draw)
    {
        var k = new LowPoly(LowPoly.FarDetail);
        draw(k);
        return k.Build("carried");
    }

    static void Torso(LowPoly k, CharacterType type, int level, in CharacterPalette p, bool far)
    {
        // Far off, the belt in trim colour reaches down over the hips it no longer draws.
        // The shirt's bottom always sits in the belt and, but far off, its top in the shoulders; the
        // pants' top sits in the belt.
        if (far)
        {
            k.Cylinder(new Vector3(0, 0.04f, 0), new Vector3(0.375f, 0.16f, 0.29f), p.Trim);
        }
        else
        {
            k.Cylinder(new Vector3(0, 0.02f, 0), new Vector3(0.33f, 0.12f, 0.25f), p.Pants, hidden: BoxSides.Top);
            k.Cylinder(new Vector3(0, 0.09f, 0), new Vector3(0.375f, 0.05f, 0.29f), p.Trim);
        }

        // Far off the shirt goes up square over the shoulders instead of ending in a rounded cap.
        if (far)
        {
            k.Cylinder(new Vector3(0, 0.24f, 0), new Vector3(0.37f, 0.34f, 0.28f), p.Shirt, hidden: BoxSides.Bottom);
        }
        else
        {
            k.Cylinder(new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.26f, 0.28f), p.Shirt, hidden: BoxSides.Ends);
            k.Sphere(new Vector3(0, 0.33f, 0), new Vector3(0.38f, 0.16f, 0.28f), p.Shirt);
        }

        if (type == CharacterType.Melee && level >= 3)
        {
            k.Box(new Vector3(0, 0.22f, 0.13f), new Vector3(0.2f, 0.2f, 0.04f), p.Trim, Rotation.Euler(0, 0, 45), BoxSides.Back);
            // The shield on the back: turned so its top faces forward, into the body.
            k.Cylinder(new Vector3(0, 0.2f, -0.16f), new Vector3(0.3f, 0.05f, 0.3f), p.Trim, Rotation.Euler(90, 0, 0), BoxSides.Top);
        }
        if (type == CharacterType.Range)
        {
            k.Cylinder(new Vector3(0.07f, 0.24f, -0.16f), new Vector3(0.1f, 0.3f, 0.1f), Color.FromHex("#8A5A3A"), Rotation.Euler(0, 0, -25));
            // The strap runs through the chest: only its front and back show.
            k.Box(new Vector3(0, 0.2f, 0.0f), new Vector3(0.05f, 0.3f, 0.3f), p.Trim, Rotation.Euler(0, 0, -40), BoxSides.Left | BoxSides.Right | BoxSides.Ends);
        }

        if (level >= 9)
        {
            // The cape and the bar across the shoulders it hangs from turn their fronts to the back of the body.
            k.Box(new Vector3(0, 0.14f, -0.16f), new Vector3(0.34f, 0.42f, 0.03f), p.Trim, Rotation.Euler(-12, 0, 0), BoxSides.Front);
            k.Box(new Vector3(0, 0.36f, -0.13f), new Vector3(0.38f, 0.05f, 0.05f), p.Trim, hidden: BoxSides.Front);
        }
    }

    static void Head(LowPoly k, CharacterType type, int level, in CharacterPalette p, bool far)
    {
        k.Sphere(new Vector3(0, 0.17f, 0), new Vector3(0.36f, 0.34f, 0.34f), p.Skin);
        // Far off the eyes are flat dabs, which cost nothing when the figure is seen from behind.
        for (var side = -1; side <= 1; side += 2)
        {
            if (far)
                k.Dab(new Vector3(side * 0.07f, 0.18f, 0.17f), new Vector2(0.065f, 0.09f), p.Dark);
            else
                k.Sphere(new Vector3(side * 0.07f, 0.18f, 0.158f), new Vector3(0.065f, 0.09f, 0.06f), p.Dark);
        }

        if (type == CharacterType.Melee)
        {
            var helmet = level >= 3 ? p.Metal : p.Shirt;
            k.Sphere(new Vector3(0, 0.29f, -0.03f), new Vector3(0.39f, 0.25f, 0.37f), helmet);
            k.Cylinder(new Vector3(0, 0.265f, -0.02f), new Vector3(0.4f, 0.04f, 0.38f), p.Trim);
            if (level >= 6)
                k.Box(new Vector3(0, 0.42f, -0.02f), new Vector3(0.05f, 0.1f, 0.26f), p.Trim, hidden: BoxSides.Bottom);
        }
        else
        {
            k.Sphere(new Vector3(0, 0.29f, -0.04f), new Vector3(0.38f, 0.24f, 0.36f), p.Shirt);
            k.Cylinder(new Vector3(0, 0.275f, 0.08f), new Vector3(0.34f, 0.025f, 0.26f), p.Shirt);
            if (level >= 3)
                k.Cone(new Vector3(0.12f, 0.33f, -0.05f), 0.06f, 0.24f, p.Trim, Rotation.Euler(-30, 0, -40), embedded: true);
        }

        // Levels that share their gear tell apart by gold studs across the top of the head, one per level
        // above the first of the band; they stand out of the outline, so they read from every side.
        var studs = RankOf(level);
        for (var i = 0; i < studs; i++)
            k.Sphere(new Vector3((i - ((studs - 1) / 2f)) * StudSpacing, 0.44f, -0.02f), StudSize, CharacterPalette.Gold);

        if (level == MaxLevel)
        {
            for (var i = 0; i < 5; i++)
            {
                var a = i / 5f * MathF.Tau;
                k.Cone(new Vector3(MathF.Cos(a) * 0.11f, 0.43f, MathF.Sin(a) * 0.11f), 0.07f, 0.12f, CharacterPalette.Gold, embedded: true);
            }

            k.Cylinder(new Vector3(0, 0.43f, 0), new Vector3(0.26f, 0.05f, 0.26f), CharacterPalette.Gold, hidden: BoxSides.Bottom);
        }
    }

    /// <summary>
    /// Weapons are drawn pointing along +Y from the grip, then tipped forward into the pose they are
    /// held in (sword and hammer raised ahead, bow upright, gun level), so the part itself starts unturned.
    /// </summary>
    static void Weapon(LowPoly k, CharacterType type, int level, in CharacterPalette p, int detail)
    {
        var upright = new LowPoly(detail);
        var tilt = WeaponShape(upright, type, level, p, detail);
        k.Mesh(upright.Build("weapon"), Matrix4x4.CreateRotationX(tilt * Mathf.Deg2Rad), Color.white);
    }

    /// <summary>Draws the weapon upright and returns how far forward it is held, in degrees.</summary>
    static float WeaponShape(LowPoly k, CharacterType type, int level, in CharacterPalette p, int detail)
    {
        var wood = Color.FromHex("#8A5A3A");
        if (type == CharacterType.Melee)
        {
            if (level < 6)
            {
                k.Box(new Vector3(0, -0.02f, 0), new Vector3(0.05f, 0.14f, 0.05f), wood, hidden: BoxSides.Top);
                k.Box(new Vector3(0, 0.06f, 0), new Vector3(0.2f, 0.04f, 0.06f), p.Trim);
                k.Box(new Vector3(0, 0.3f, 0), new Vector3(0.09f, 0.44f, 0.025f), p.Metal);
                k.Cone(new Vector3(0, 0.52f, 0), 0.09f, 0.1f, p.Metal);
                return 55f;
            }

            k.Cylinder(new Vector3(0, 0.18f, 0), new Vector3(0.05f, 0.5f, 0.05f), wood);
            k.Cylinder(new Vector3(0, 0.46f, 0), new Vector3(0.2f, 0.32f, 0.2f), p.Metal, Rotation.Euler(0, 0, 90));
            k.Cylinder(new Vector3(0, 0.46f, 0), new Vector3(0.215f, 0.06f, 0.215f), p.Trim, Rotation.Euler(0, 0, 90));
            return 35f;
        }

        if (level < 6)
        {
            // The bow's arc in six pieces, the middle two the grip in trim colour; three pieces away from
            // close up, and far off without the rounded joints, too small to see.
            var pieces = detail == 0 ? 6 : 3;
            var far = detail == LowPoly.FarDetail;
            var step = 120f / pieces;
            for (var i = 0; i < pieces; i++)
            {
                var a0 = (-60f + i * step) * Mathf.Deg2Rad;
                var a1 = (-60f + (i + 1) * step) * Mathf.Deg2Rad;
                var grip = 2 * i + 1 == pieces || 2 * i + 2 == pieces || 2 * i == pieces;
                k.Limb(new Vector3(0, MathF.Sin(a0) * 0.3f, MathF.Cos(a0) * 0.3f - 0.25f), new Vector3(0, MathF.Sin(a1) * 0.3f, MathF.Cos(a1) * 0.3f - 0.25f), 0.045f, grip ? p.Trim : wood, rounded: !far);
            }

            // The string's ends sit in the tips of the bow.
            k.Box(new Vector3(0, 0, -0.1f), new Vector3(0.01f, 0.52f, 0.01f), Color.white, hidden: BoxSides.Ends);
            return 0f;
        }

        k.Box(new Vector3(0, -0.02f, -0.04f), new Vector3(0.07f, 0.14f, 0.08f), p.Dark, Rotation.Euler(-15, 0, 0));
        k.Box(new Vector3(0, 0.12f, 0.0f), new Vector3(0.1f, 0.2f, 0.14f), p.Metal);
        k.Cylinder(new Vector3(0, 0.32f, 0.02f), new Vector3(0.07f, 0.28f, 0.07f), p.Dark);
        k.Cylinder(new Vector3(0, 0.14f, 0.0f), new Vector3(0.12f, 0.04f, 0.16f), p.Trim);
        return 90f;
    }
}
