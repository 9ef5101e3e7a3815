/*
 * Builds fighters in code, one per call of Build: it copies the character for the kind and side,
 * adds the matching combat component, then a health bar, then the effects on each level model. The
 * combat component gets its character before the bar is made, because the bar copies that
 * reference. Effects, bullets and the bar itself are left inactive. The combat code later finds
 * effects through the CharacterVfxManager of the model in use, so each level model carries its own
 * set.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;
using UI;

namespace CombatSystem;

/// <summary>
/// Fighters: a character of a kind and side made ready for the battle, with its combat component, a
/// navigation agent (melee), a hit effect and, for the ranged kind, a bullet on every level model,
/// and a health bar over its head. The board's cells and the enemy formations are built from these.
/// </summary>
public static class FighterPrefabs
{
    const float MeleeSpeed = 3.2f;
    /// <summary>
    /// Must stay above the distance at which two agents touch: with a radius of 0.45 each, that is
    /// 0.9 between centres, inside this reach of 1.1.
    /// </summary>
    const float MeleeReach = 1.1f;
    const float HealthBarHeight = 1.75f;
    const float HealthBarWidth = 110f;
    const float HealthBarThickness = 22f;
    /// <summary>
    /// World units per canvas unit: the 110 by 22 bar comes out 0.88 by 0.176 before any parent
    /// scale.
    /// </summary>
    const float HealthBarScale = 0.008f;
    /// <summary>
    /// Used to work out how far the bar rises with a model's scale. A scale of 1.25 would give 0.25
    /// * 1.6 / 0.008 = 50 canvas units, or 0.4 world units.
    /// </summary>
    const float ModelHeight = 1.6f;

    static readonly Color PlayerBar = Color.FromHex("#4CD964");
    static readonly Color EnemyBar = Color.FromHex("#FF4D4D");
    static readonly Color BarBack = Color.FromHex("#2A2D45");

    /// <summary>A new fighter object (inside a template builder, a template).</summary>
    public static GameObject Build(CharacterType type, bool enemy)
    {
        var character = EngineObject.Instantiate(CharacterPrefabs.Load(type, enemy));
        var root = character.gameObject;
        // Any kind other than Range becomes a melee fighter. The cast gives both branches the
        // common type CharacterCombat.
        var combat = type == CharacterType.Range ? (CharacterCombat)root.AddComponent<RangeCombat>() : AddMelee(root);
        combat.character = character;
        combat.isOnEnemySide = enemy;
        AddHealthBar(combat);
        // A character without level models gets no effects, and a ranged one then has no bullet to
        // launch, so its shots deal no damage.
        if (character is NormalCharacter normal && normal.characterLevelManager != null)
        {
            foreach (var model in normal.characterLevelManager.listLevel)
                AddEffects(model, type, enemy);
        }

        return root;
    }

    static MeleeCombat AddMelee(GameObject root)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = MeleeSpeed;
        agent.radius = 0.45f;
        var melee = root.AddComponent<MeleeCombat>();
        melee.agent = agent;
        melee.minDistanceStartFight = MeleeReach;
        return melee;
    }

    static void AddEffects(GameObject model, CharacterType type, bool enemy)
    {
        var vfx = model.AddComponent<CharacterVfxManager>();
        // The second argument is 0 for each model, so the tint varies only with kind and side.
        var tint = CharacterPalette.Of(type, 0, enemy).Shirt;
        vfx.hitVfx = HitVfx(model.transform, tint);
        if (type == CharacterType.Range)
            vfx.bullet = BulletTemplate(model.transform, enemy ? EnemyBar : PlayerBar);
    }

    static ParticleSystem HitVfx(Transform parent, Color tint)
    {
        var particles = ParticleBursts.Burst("Hit Vfx", parent, new Vector3(0f, 0.7f, 0.4f), new BurstLook(0.3f, 8, 0.35f, 3f, 0.16f, Color.white, tint, 0.5f));
        particles.gameObject.SetActive(false);
        return particles;
    }

    static Bullet BulletTemplate(Transform parent, Color color)
    {
        var go = new GameObject("Bullet");
        go.transform.SetParent(parent, false);
        // Local to the model, so the muzzle point follows the model's turn and scale.
        go.transform.localPosition = new Vector3(0.24f, 0.75f, 0.45f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Sphere(0.12f, 8, 6);
        renderer.color = color;
        var bullet = go.AddComponent<Bullet>();
        // Stays hidden until RangeCombat.FireBullet activates it.
        go.SetActive(false);
        return bullet;
    }

    static void AddHealthBar(CharacterCombat combat)
    {
        var holder = new GameObject("Health Bar");
        holder.transform.SetParent(combat.transform, false);
        holder.transform.localPosition = new Vector3(0f, HealthBarHeight, 0f);
        holder.transform.localScale = new Vector3(HealthBarScale);
        var canvas = holder.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        holder.AddComponent<RectTransform>().sizeDelta = new Vector2(HealthBarWidth, HealthBarThickness);
        var bar = new GameObject("Bar").AddComponent<RectTransform>();
        bar.transform.SetParent(holder.transform, false);
        bar.sizeDelta = new Vector2(HealthBarWidth, HealthBarThickness);
        // The offsets are added from level 0 upwards, so an entry's index is its level; keep that
        // order.
        var follow = holder.AddComponent<CharacterCanvas>();
        follow.character = combat.character;
        follow.healthBar = bar;

        // Higher levels stand taller: the bar rises with the model's scale to stay clear of the head.
        for (var level = 0; level <= CharacterModels.MaxLevel; level++)
            follow.listHeightOffset.Add((CharacterModels.ScaleOf(level) - 1f) * ModelHeight / HealthBarScale);
        // Created before the two fills so that it lies behind them as the first sibling.
        Bar(bar.transform, "Back", BarBack, false);
        // Both fills are made and linked whichever side the fighter is on.
        combat.healthBarPlayer = Bar(bar.transform, "Player", PlayerBar, true);
        combat.healthBarEnemy = Bar(bar.transform, "Enemy", EnemyBar, true);
        combat.healthBarCanvas = holder;
        holder.SetActive(false);
    }

    static Image Bar(Transform parent, string name, Color color, bool filled)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch(filled ? 2f : 0f, filled ? 2f : 0f, filled ? 2f : 0f, filled ? 2f : 0f);
        var image = go.AddComponent<Image>();
        image.color = color;
        // Lets taps pass through the bar to what lies behind it.
        image.raycastTarget = false;
        if (filled)
        {
            image.type = ImageType.Filled;
            image.fillMethod = FillMethod.Horizontal;
            image.fillAmount = 1f;
        }

        return image;
    }
}
