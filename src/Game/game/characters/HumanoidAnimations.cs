using System.Numerics;
using Engine;

namespace CharacterSystem;

/// <summary>
/// The bone names of the standard small figure the procedural clips animate. The animator sits
/// on the figure's root, whose origin is at its feet and which faces +Z. The parts are direct
/// children of the root: "Body" (pivot at the hips), "Head" (at the neck), "ArmL" and "ArmR"
/// (at the shoulders), "LegL" and "LegR" (at the hips); "Weapon" is held under "ArmR". Limbs
/// hang along -Y from their pivots, so a negative X turn swings a limb forwards. Whole-figure
/// motion (leaning, bobbing, hops, the fall) turns and moves the root. A figure that lacks a
/// bone simply does without its motion.
/// </summary>
public static class HumanoidBones
{
    /// <summary>The animator's own object: the whole figure.</summary>
    public const string Root = "";
    public const string Body = "Body";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";
    public const string Weapon = "Weapon";
}

/// <summary>
/// The standard clips for a <see cref="HumanoidBones"/> figure and controllers holding them
/// under the state names the characters use: "idle", "attack", "pick up", "land", "die", "run",
/// "walk", "jump" and "celebrate". The melee attack fires "punch" as the blow lands; the ranged
/// attack fires "fire bullet" as the shot leaves. Both attacks loop, one blow or shot a pass.
/// </summary>
public static class HumanoidAnimations
{
    public const string PunchEvent = "punch";
    public const string FireBulletEvent = "fire bullet";

    static AnimatorController? melee;
    static AnimatorController? ranged;

    /// <summary>States for a fighter that strikes; shared by every figure that uses it.</summary>
    public static AnimatorController Melee => melee ??= Controller(MeleeAttack());

    /// <summary>States for a fighter that shoots; shared by every figure that uses it.</summary>
    public static AnimatorController Ranged => ranged ??= Controller(RangedAttack());

    static AnimatorController Controller(AnimationClip attack) => new AnimatorController()
        .AddState("idle", Idle())
        .AddState("attack", attack)
        .AddState("pick up", PickUp())
        .AddState("land", Land())
        .AddState("die", Die())
        .AddState("run", Run())
        .AddState("walk", Walk())
        .AddState("jump", Jump())
        .AddState("celebrate", Celebrate());

    static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    static Vector3 Y(float value) => new(0f, value, 0f);

    static Vector3 Z(float value) => new(0f, 0f, value);

    /// <summary>Breathing: the upper body rising and settling, arms drifting out and in.</summary>
    public static AnimationClip Idle() => new AnimationClip("idle", 1.6f, true)
        .Move(HumanoidBones.Body, (0f, Vector3.Zero), (0.5f, Y(0.02f)), (1f, Vector3.Zero))
        .Move(HumanoidBones.Head, (0f, Vector3.Zero), (0.5f, Y(0.025f)), (1f, Vector3.Zero))
        .Move(HumanoidBones.ArmL, (0f, Vector3.Zero), (0.5f, Y(0.02f)), (1f, Vector3.Zero))
        .Move(HumanoidBones.ArmR, (0f, Vector3.Zero), (0.5f, Y(0.02f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.Head, (0f, X(0f)), (0.5f, X(-4f)), (1f, X(0f)))
        .Rotate(HumanoidBones.ArmL, (0f, Z(-6f)), (0.5f, Z(-10f)), (1f, Z(-6f)))
        .Rotate(HumanoidBones.ArmR, (0f, Z(6f)), (0.5f, Z(10f)), (1f, Z(6f)));

    /// <summary>A brisk run: legs and opposite arms swinging, the figure leaning in and bobbing twice a stride.</summary>
    public static AnimationClip Run() => Stride("run", 0.5f, 40f, 40f, 8f, 0.06f);

    /// <summary>A calm walk, the run's stride with half the swing.</summary>
    public static AnimationClip Walk() => Stride("walk", 0.8f, 22f, 20f, 2f, 0.025f);

    static AnimationClip Stride(string name, float length, float legSwing, float armSwing, float lean, float bob) => new AnimationClip(name, length, true)
        .Rotate(HumanoidBones.LegL, (0f, X(-legSwing)), (0.5f, X(legSwing)), (1f, X(-legSwing)))
        .Rotate(HumanoidBones.LegR, (0f, X(legSwing)), (0.5f, X(-legSwing)), (1f, X(legSwing)))
        .Rotate(HumanoidBones.ArmL, (0f, new Vector3(armSwing, 0f, -8f)), (0.5f, new Vector3(-armSwing, 0f, -8f)), (1f, new Vector3(armSwing, 0f, -8f)))
        .Rotate(HumanoidBones.ArmR, (0f, new Vector3(-armSwing, 0f, 8f)), (0.5f, new Vector3(armSwing, 0f, 8f)), (1f, new Vector3(-armSwing, 0f, 8f)))
        .Rotate(HumanoidBones.Root, (0f, X(lean)), (1f, X(lean)))
        .Move(HumanoidBones.Root, (0f, Vector3.Zero), (0.25f, Y(bob)), (0.5f, Vector3.Zero), (0.75f, Y(bob)), (1f, Vector3.Zero));

    /// <summary>A wind-up and an overhead blow with the right arm, the figure twisting into it; "punch" as it lands.</summary>
    public static AnimationClip MeleeAttack() => new AnimationClip("attack melee", 0.7f, true)
        .Rotate(HumanoidBones.ArmR, (0f, X(-20f)), (0.35f, new Vector3(-165f, 0f, 15f)), (0.55f, X(-45f)), (1f, X(-20f)))
        .Rotate(HumanoidBones.ArmL, (0f, Z(-12f)), (0.35f, new Vector3(-30f, 0f, -20f)), (0.55f, new Vector3(20f, 0f, -12f)), (1f, Z(-12f)))
        .Rotate(HumanoidBones.Root, (0f, Vector3.Zero), (0.35f, new Vector3(-4f, 15f, 0f)), (0.55f, new Vector3(8f, -12f, 0f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.LegL, (0f, Vector3.Zero), (0.55f, X(-20f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.LegR, (0f, Vector3.Zero), (0.55f, X(10f)), (1f, Vector3.Zero))
        .AddEvent(0.55f, PunchEvent);

    /// <summary>Aiming with both arms forward and a recoil kick as the shot leaves; "fire bullet" then.</summary>
    public static AnimationClip RangedAttack() => new AnimationClip("attack ranged", 0.9f, true)
        .Rotate(HumanoidBones.ArmR, (0f, X(-85f)), (0.4f, X(-85f)), (0.48f, X(-110f)), (0.75f, X(-85f)), (1f, X(-85f)))
        .Rotate(HumanoidBones.ArmL, (0f, new Vector3(-75f, 0f, 20f)), (0.4f, new Vector3(-75f, 0f, 20f)), (0.48f, new Vector3(-95f, 0f, 20f)), (0.75f, new Vector3(-75f, 0f, 20f)), (1f, new Vector3(-75f, 0f, 20f)))
        .Move(HumanoidBones.Root, (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.48f, Z(-0.06f)), (0.8f, Vector3.Zero), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.Root, (0f, Vector3.Zero), (0.4f, Vector3.Zero), (0.48f, X(-5f)), (0.8f, Vector3.Zero), (1f, Vector3.Zero))
        .AddEvent(0.4f, FireBulletEvent);

    /// <summary>Arms flung up and legs tucked; the hop itself is the mover's jump.</summary>
    public static AnimationClip Jump() => new AnimationClip("jump", 0.6f, false)
        .Rotate(HumanoidBones.ArmL, (0f, Z(-10f)), (0.3f, new Vector3(-160f, 0f, -25f)), (1f, new Vector3(-40f, 0f, -15f)))
        .Rotate(HumanoidBones.ArmR, (0f, Z(10f)), (0.3f, new Vector3(-160f, 0f, 25f)), (1f, new Vector3(-40f, 0f, 15f)))
        .Rotate(HumanoidBones.LegL, (0f, Vector3.Zero), (0.4f, X(-50f)), (1f, X(-10f)))
        .Rotate(HumanoidBones.LegR, (0f, Vector3.Zero), (0.4f, X(-30f)), (1f, X(-5f)));

    /// <summary>A squash on touching down, then back to standing.</summary>
    public static AnimationClip Land() => new AnimationClip("land", 0.35f, false)
        .Move(HumanoidBones.Root, (0f, Vector3.Zero), (0.35f, Y(-0.05f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.LegL, (0f, Vector3.Zero), (0.35f, Z(-8f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.LegR, (0f, Vector3.Zero), (0.35f, Z(8f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.ArmL, (0f, Z(-10f)), (0.35f, Z(-35f)), (1f, Z(-6f)))
        .Rotate(HumanoidBones.ArmR, (0f, Z(10f)), (0.35f, Z(35f)), (1f, Z(6f)));

    /// <summary>Lifted off the board: legs dangling, arms up.</summary>
    public static AnimationClip PickUp() => new AnimationClip("pick up", 0.5f, true)
        .Rotate(HumanoidBones.LegL, (0f, X(-18f)), (0.5f, X(18f)), (1f, X(-18f)))
        .Rotate(HumanoidBones.LegR, (0f, X(18f)), (0.5f, X(-18f)), (1f, X(18f)))
        .Rotate(HumanoidBones.ArmL, (0f, new Vector3(-150f, 0f, -20f)), (0.5f, new Vector3(-140f, 0f, -30f)), (1f, new Vector3(-150f, 0f, -20f)))
        .Rotate(HumanoidBones.ArmR, (0f, new Vector3(-150f, 0f, 20f)), (0.5f, new Vector3(-140f, 0f, 30f)), (1f, new Vector3(-150f, 0f, 20f)));

    /// <summary>A stagger and a fall onto the back; holds the last pose.</summary>
    public static AnimationClip Die() => new AnimationClip("die", 0.8f, false)
        .Rotate(HumanoidBones.Root, (0f, Vector3.Zero), (0.2f, X(10f)), (0.75f, X(-88f)), (1f, X(-90f)))
        .Move(HumanoidBones.Root, (0f, Vector3.Zero), (0.75f, Y(0.05f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.ArmL, (0f, Vector3.Zero), (0.5f, new Vector3(-60f, 0f, -70f)), (1f, Z(-80f)))
        .Rotate(HumanoidBones.ArmR, (0f, Vector3.Zero), (0.5f, new Vector3(-60f, 0f, 70f)), (1f, Z(80f)))
        .Rotate(HumanoidBones.Head, (0f, Vector3.Zero), (1f, X(-20f)));

    /// <summary>Victory: hopping on the spot, arms up and waving.</summary>
    public static AnimationClip Celebrate() => new AnimationClip("celebrate", 0.6f, true)
        .Move(HumanoidBones.Root, (0f, Vector3.Zero), (0.5f, Y(0.3f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.ArmL, (0f, new Vector3(-165f, 0f, -15f)), (0.5f, new Vector3(-165f, 0f, -40f)), (1f, new Vector3(-165f, 0f, -15f)))
        .Rotate(HumanoidBones.ArmR, (0f, new Vector3(-165f, 0f, 15f)), (0.5f, new Vector3(-165f, 0f, 40f)), (1f, new Vector3(-165f, 0f, 15f)))
        .Rotate(HumanoidBones.LegL, (0f, Vector3.Zero), (0.5f, X(-20f)), (1f, Vector3.Zero))
        .Rotate(HumanoidBones.LegR, (0f, Vector3.Zero), (0.5f, X(-20f)), (1f, Vector3.Zero));
}
