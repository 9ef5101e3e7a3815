/*
 * Checks single blows and shots between one player fighter and one melee enemy. Pair places both
 * on the board, fills the controller's lists by hand and loads their stats, so no test here has to
 * call StartFight. Melee tests stop the fighter's own swings and fire the punch event themselves,
 * which gives them control over the moment of the blow; ranged tests set the fight phase and wait
 * for the bullet. Damage is read as the drop in the enemy's currentHealth.
 */
using BattleBoardSystem;
using CharacterSystem;
using CombatSystem;
using DataSystem.MergeBoardData;
using Engine;
using Game.Tests.Board;
using GameDataTable.CharacterCombat;
using LevelSystem;

namespace Game.Tests.Combat;

public sealed class FighterTests
{
    [Fact]
    public void A_melee_fighter_that_engaged_three_times_deals_one_hit_per_punch_and_none_within_the_cool_down()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        var (fighter, enemy) = Pair(board, CharacterType.Melee);
        var melee = (MeleeCombat)fighter;
        // Engaging again must not hook the punch up a second time; otherwise one punch would take
        // three hits of health.
        melee.Fight();
        melee.Fight();
        melee.Fight();
        melee.character!.SetAnim(CharacterAnimType.Idle); // no blows of its own; the test swings
        melee.isFighting = true;
        var events = AnimationEvents(melee);
        var full = enemy.currentHealth;
        // Taken from the same table the game uses, so the test still holds when the balance values
        // change.
        var hit = CharacterCombatTable.GetDamagePerHit(CharacterType.Melee, 0);

        // Lets any cool-down from before run out, so the first punch has to land.
        host.Host.AdvanceSeconds(1f);
        events.FireEvent(HumanoidAnimations.PunchEvent);
        Assert.Equal(full - hit, enemy.currentHealth);

        // Frames last 0.02 s. The second punch comes 0.04 s after the first and must be ignored;
        // one more frame makes it 0.06 s and the next punch counts, so the cool-down ends between
        // the two.
        host.Step(2); // 0.04 s
        events.FireEvent(HumanoidAnimations.PunchEvent);
        Assert.Equal(full - hit, enemy.currentHealth);

        host.Step(1); // 0.06 s
        events.FireEvent(HumanoidAnimations.PunchEvent);
        Assert.Equal(full - (2 * hit), enemy.currentHealth);
    }

    /// <summary>
    /// Level 6 is bare-handed although 5 and 7 are armed, so the choice can't be a simple threshold
    /// on the level.
    /// </summary>
    [Theory]
    [InlineData(3, false, "player weapon")]
    [InlineData(4, true, "enemy weapon")]
    [InlineData(5, false, "player weapon")]
    [InlineData(7, true, "enemy weapon")]
    [InlineData(8, false, "player weapon")]
    [InlineData(6, false, "player bare")]
    [InlineData(6, true, "enemy bare")]
    [InlineData(0, true, "enemy bare")]
    public void A_blow_sounds_by_side_and_by_whether_levels_3_4_5_7_and_8_hold_a_weapon(int level, bool enemySide, string expected)
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        var (fighter, target) = Pair(board, CharacterType.Melee);
        var melee = (MeleeCombat)(enemySide ? target : fighter);
        // Four different names make it clear from the result alone which of the sounds was picked.
        melee.soundPlayerWeapon = new("SFX", "player weapon");
        melee.soundPlayerNoWeapon = new("SFX", "player bare");
        melee.soundEnemyWeapon = new("SFX", "enemy weapon");
        melee.soundEnemyNoWeapon = new("SFX", "enemy bare");
        melee.character!.SetLevel(level);
        // The attacker may be the enemy, so it is aimed at whichever of the two it is not.
        melee.SetTarget((enemySide ? fighter : target).transform);
        melee.Fight();
        melee.character.SetAnim(CharacterAnimType.Idle); // no blows of its own; the test swings
        melee.isFighting = true;
        host.Host.AdvanceSeconds(0.2f);

        AnimationEvents(melee).FireEvent(HumanoidAnimations.PunchEvent);

        // The choice is read from HitSound, so the test doesn't depend on a clip with this name
        // being played.
        Assert.Equal(expected, melee.HitSound().soundName);
    }

    [Fact]
    public void A_ranged_fighter_shoots_from_where_it_stands_and_the_damage_lands_only_when_the_bullet_arrives()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        // The enemy stands in cell 14, not in the default 2, so that the bullet has a distance to
        // cover.
        var (shooter, enemy) = Pair(board, CharacterType.Range, enemyCell: 14);
        var range = (RangeCombat)shooter;
        var full = enemy.currentHealth;
        var shooterStart = range.transform.position;
        // Setting the phase is enough to start the shooting, since Pair has already loaded the
        // stats and set the target.
        host.Phase = LevelSystem.GameState.Fight;

        // Asks in turn that a bullet was assigned, that the engine object still exists and that it
        // is active, which together mean a shot in flight.
        Assert.True(host.Host.RunUntil(() => range.bullet is { } b && b && b.gameObject.activeSelf, 500), "no shot");
        Assert.Equal(full, enemy.currentHealth);
        Assert.True(host.Host.RunUntil(() => enemy.currentHealth < full, 500), "the shot never arrived");

        Assert.Equal(full - CharacterCombatTable.GetDamagePerHit(CharacterType.Range, 0), enemy.currentHealth);
        // The bullet is switched off but still referenced, so the object remains after the hit.
        Assert.False(range.bullet!.gameObject.activeSelf);
        // Compared exactly: a ranged fighter must not take even a small step towards its target.
        Assert.Equal(shooterStart, range.transform.position);
    }

    [Fact]
    public void A_bullet_whose_target_dies_in_flight_is_put_away_without_dealing_damage()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        var (shooter, enemy) = Pair(board, CharacterType.Range, enemyCell: 14);
        var range = (RangeCombat)shooter;
        host.Phase = LevelSystem.GameState.Fight;
        Assert.True(host.Host.RunUntil(() => range.bullet is { } b && b && b.gameObject.activeSelf, 500), "no shot");

        // Ends the target's life directly while the bullet is on its way. After one frame the
        // bullet must be gone, and health must still be 0, not 0 minus a hit.
        enemy.currentHealth = 0f;
        host.Step();

        Assert.False(range.bullet!.gameObject.activeSelf);
        Assert.Equal(0f, enemy.currentHealth);
    }

    /// <summary>A level-0 player fighter of the kind on cell 2 and a level-0 melee enemy, both with their stats loaded and aimed at each other.</summary>
    static (CharacterCombat player, CharacterCombat enemy) Pair(BattleBoardManager board, CharacterType kind, int enemyCell = 2)
    {
        board.GetCell(2)!.SetCellInfo(new CellInfo(kind, 0), false);
        var enemyCellManager = board.listEnemyMergeCells[enemyCell];
        enemyCellManager.SetCellInfo(new CellInfo(CharacterType.Melee, 0), false);
        // Fetched only after SetCellInfo, because that call decides which character is active in
        // the cell.
        var player = board.GetCell(2)!.GetCurrentActiveCharacter()!.GetComponent<CharacterCombat>()!;
        var enemy = enemyCellManager.GetCurrentActiveCharacter()!.GetComponent<CharacterCombat>()!;
        var controller = CombatController.Instance!;
        controller.listPlayerCharacter = [player.character!];
        controller.listEnemyCharacter = [enemy.character!];
        // Must run before a test reads currentHealth as the full value, because it loads the
        // stats.
        player.GetAllProperties();
        enemy.GetAllProperties();
        player.SetTarget(enemy.transform);
        return (player, enemy);
    }

    static AnimationEventAdapter AnimationEvents(CharacterCombat fighter)
    {
        // The adapter sits on the model of the current level. Ask for it after SetLevel, or the
        // event would be fired on the model of the earlier level.
        var character = (NormalCharacter)fighter.character!;
        return character.characterLevelManager!.GetCharacterAtLevel(character.level)!.GetComponent<AnimationEventAdapter>()!;
    }
}
