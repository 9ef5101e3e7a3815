/*
 * Registers a builder for each of the four character templates before the first scene loads, and
 * hands the templates out by kind and side. PathOf turns a kind and side into a resource path, and
 * Load fetches the template registered there, so both rely on Register having run. Build assembles
 * the root with its collider, body and level list, calling LevelModel once per level for the
 * animated model and its head point.
 */
using System.Numerics;
using CollectSystem;
using Engine;
using Game.Visuals;

namespace CharacterSystem;

/// <summary>
/// The character templates: one per kind and side, each a <see cref="NormalCharacter"/> carrying a
/// model per level (with its animator), a head point per level, a death effect, a trigger capsule
/// and a held-still body. Crowds, boards and battles pool clones of them.
/// </summary>
public static class CharacterPrefabs
{
    /// <summary>
    /// These paths are the keys shared by Register and PathOf; a path that PathOf returns must also
    /// be registered, or Load has no template to find.
    /// </summary>
    public const string MeleePath = "Prefab/Character/Melee";
    public const string RangePath = "Prefab/Character/Range";
    public const string MeleeEnemyPath = "Prefab/Character/Melee Enemy";
    public const string RangeEnemyPath = "Prefab/Character/Range Enemy";

    /// <summary>A character's radius on the ground.</summary>
    public const float CapsuleRadius = 0.3f;
    const float CapsuleHeight = 1.3f;

    /// <summary>The template path of a kind and side.</summary>
    public static string PathOf(CharacterType type, bool enemy) => (type, enemy) switch
    {
        (CharacterType.Range, false) => RangePath,
        (CharacterType.Range, true) => RangeEnemyPath,
        (_, true) => MeleeEnemyPath,
        _ => MeleePath,
    };

    /// <summary>The template of a kind and side.</summary>
    public static Character Load(CharacterType type, bool enemy = false) => Resources.Load<Character>(PathOf(type, enemy))!;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        // Build puts every root on this layer number, the same one CharacterManager uses to stop
        // members colliding with one another.
        Layers.Define(CharacterManager.CharacterLayer, CharacterManager.CharacterLayerName);
        Resources.RegisterTemplate(MeleePath, () => Build(CharacterType.Melee, false));
        Resources.RegisterTemplate(RangePath, () => Build(CharacterType.Range, false));
        Resources.RegisterTemplate(MeleeEnemyPath, () => Build(CharacterType.Melee, true));
        Resources.RegisterTemplate(RangeEnemyPath, () => Build(CharacterType.Range, true));
    }

    static GameObject Build(CharacterType type, bool enemy)
    {
        var root = new GameObject($"{CharacterTypeExtension.ToString(type)} character{(enemy ? " enemy" : string.Empty)}")
        {
            layer = CharacterManager.CharacterLayer,
        };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = CapsuleRadius;
        capsule.height = CapsuleHeight;
        // Half the height up, the capsule runs from 0 to 1.3 above the root, so the root's origin
        // is at the feet.
        capsule.center = new Vector3(0f, CapsuleHeight / 2f, 0f);
        root.AddComponent<TriggerActivator>();
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Physics neither moves nor turns the body; position and rotation change only through the
        // transform.
        body.constraints = RigidbodyConstraints.FreezeAll;

        var levels = root.AddComponent<CharacterLevelManager>();
        // The bound is inclusive, and each pass adds one entry to both lists, which keeps list
        // index equal to level.
        for (var level = 0; level <= CharacterModels.MaxLevel; level++)
        {
            var model = LevelModel(type, level, enemy);
            model.transform.SetParent(root.transform, false);
            // Level 0 starts visible, matching the character's default level.
            model.SetActive(level == 0);
            levels.listLevel.Add(model);
            // The name must match the child LevelModel creates; otherwise the list holds a null
            // and that level has no aim point.
            levels.listLevelHead.Add(model.transform.Find("Head Point")!);
        }

        var character = root.AddComponent<NormalCharacter>();
        character.characterType = type;
        character.characterLevelManager = levels;
        // Hung from the root rather than a level model, so switching levels does not hide it; the
        // tint is the level 0 shirt colour at every level.
        character.dieVfx = DieVfx(root.transform, CharacterPalette.Of(type, 0, enemy).Shirt);
        return root;
    }

    static GameObject LevelModel(CharacterType type, int level, bool enemy)
    {
        var model = CharacterModels.Build(type, level, enemy);
        var animator = model.AddComponent<Animator>();
        animator.controller = type == CharacterType.Range ? HumanoidAnimations.Ranged : HumanoidAnimations.Melee;
        model.AddComponent<CharacterAnimController>().animator = animator;
        model.AddComponent<AnimationEventAdapter>();

        // At the middle of the face, in the model's own (level-scaled) space.
        var head = new GameObject("Head Point");
        head.transform.SetParent(model.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.93f, 0f);
        return model;
    }

    static ParticleSystem DieVfx(Transform parent, Color tint) =>
        ParticleBursts.Burst("Die Vfx", parent, new Vector3(0f, 0.6f, 0f), new BurstLook(1f, 14, 0.6f, 3.5f, 0.22f, tint, Color.white, 0.8f, radius: 0.25f, unscaledTime: true));
}
