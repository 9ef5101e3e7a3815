/*
 * Tests the pieces a crowd meets on the road: traps, keys, allies, jump pads, height steps,
 * enemies, fall zones, bombs, bridges and the neutral spawner. Some tests let the crowd run
 * through a piece with RunPast, so that real contacts trigger it; others build a contact with
 * Touch and call Activate directly, which fixes who touches and in what order. A recurring rule is
 * that isHavingEnemy marks a character as claimed, and the pads, steps, fall zones and enemies
 * tested here pass over such a character. Effects on the level flow are read from the
 * LevelFlowStub.
 */
using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using LevelSystem;
using ObstacleBehaviourSystem;
using ObstacleBehaviourSystem.ItemWithButton;
using RunnerSystem;
using Utils;
using Xunit;

namespace Game.Tests.Run;

public sealed class PieceTests
{
    /// <summary>A road piece with a trigger box across the road at <paramref name="z"/>.</summary>
    static T Piece<T>(float z = -50f, float depth = 0.6f)
        where T : Component
    {
        // The box reaches one unit past the road on both sides and from the ground to a height of
        // 2, so no character can run around it.
        var go = new GameObject(typeof(T).Name);
        go.transform.position = new Vector3(0f, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2 * RunHost.RoadHalfWidth + 2f, 2f, depth);
        box.center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<T>();
    }

    /// <summary>A new copy of a road piece template at <paramref name="z"/> on the road's centre line.</summary>
    static GameObject Template(string path, float z = -50f)
    {
        // Tests that call Activate by hand leave the piece at -50, while those that run the crowd
        // through it pass a positive Z, since RunPast waits for the player to move towards larger
        // Z.
        var piece = RoadPiecePrefabs.Create(path)!;
        piece.transform.position = new Vector3(0f, 0f, z);
        return piece;
    }

    /// <summary>
    /// The component may sit on a child of the template, so the search goes down from the root. The
    /// caller gets the component, whose own object need not be the root that was placed.
    /// </summary>
    static T Template<T>(string path, float z = -50f)
        where T : Component => Template(path, z).GetComponentInChildren<T>()!;

    /// <summary>
    /// Stands in for a physical contact: the character is the toucher, the piece the touched
    /// object, and the piece's position the contact point.
    /// </summary>
    static TriggerInfo Touch(Character by, Component piece) => new(by.gameObject, piece.gameObject, piece.transform.position);

    static void RunPast(RunHost run, float z)
    {
        run.Go();
        // The wait follows the player's transform, not the single characters around it. It is
        // asserted, so a run that stalls fails here and not in a later, less clear check.
        Assert.True(run.Host.RunUntil(() => run.S.Player.transform.position.Z > z, 4000));
        run.Host.Step(5);
    }

    [Fact]
    public void Ten_characters_through_a_killing_surface_lose_ten()
    {
        using var run = RunHost.Start(10, 10f);
        RoadPiecePrefabs.Spikes(2 * RunHost.RoadHalfWidth + 2f).transform.position = new Vector3(0f, 0f, 6f);
        var dead = 0;
        var sub = GlobalStream.Player.onPlayerDead.Subscribe(() => dead++);
        RunPast(run, 12f);
        sub?.Dispose();
        Assert.Equal(0, run.Crowd.CharacterNumber);
        // Ten characters die, but the player's death is announced once for the whole crowd.
        Assert.Equal(1, dead);
    }

    [Fact]
    public void One_time_traps_take_only_the_first_character_through()
    {
        using var run = RunHost.Start(10, 10f);
        var spent = Piece<OneTimeDestructiveTriggerable>(6f);
        var jaws = Template<OneTimeTrap>(RoadPiecePrefabs.JawsPath, 12f);
        var left = jaws.leftTrap!;
        jaws.trapActivatedAngle = new Vector3(0f, 0f, 60f);
        RunPast(run, 18f);
        Assert.True(spent.isActivated && jaws.isActivated);
        // Each of the two traps takes one character and is then spent: 10 - 2 = 8.
        Assert.Equal(8, run.Crowd.CharacterNumber);
        // The angle is brought into the range around zero before comparing, so 300 reads as -60.
        // The left jaw turns against the sign of trapActivatedAngle.
        Assert.Equal(-60f, Rotation.ToEuler(left.localRotation).Z is var zr && zr > 180f ? zr - 360f : zr, 1);
    }

    [Fact]
    public void The_key_gives_one_key_per_map_however_many_touch_it()
    {
        using var run = RunHost.Start(8, 10f);
        var probe = (LevelFlowStub)GameLinks.LevelFlow.Target!;
        var key = Template<KeyTriggerable>(RoadPiecePrefabs.KeyPath, 6f);
        var figure = key.key!;
        RunPast(run, 10f);
        // One more touch after the run, by an object that is no character, must not add to the
        // single key already recorded.
        key.Activate(new TriggerInfo(new GameObject("Anything"), key.gameObject, Vector3.Zero));
        Assert.Equal([1], probe.keys);
        Assert.False(figure.activeSelf);
    }

    [Fact]
    public void Keys_picked_up_in_a_run_stop_counting_at_three()
    {
        using var run = RunHost.Start(1);
        var manager = new GameObject("Level Manager").AddComponent<LevelManager>();
        try
        {
            var accepted = 0;
            // Five keys are offered one at a time; PlusKey must accept three and refuse the last
            // two.
            for (var i = 0; i < 5; i++)
            {
                if (manager.PlusKey(1))
                    accepted++;
            }

            Assert.Equal(3, accepted);
        }
        finally
        {
            EngineObject.DestroyImmediate(manager.gameObject);
        }
    }

    [Fact]
    public void An_ally_joins_once_at_its_spot_with_its_kind_and_level()
    {
        using var run = RunHost.Start(3);
        var ally = RoadPiecePrefabs.Ally(CharacterType.Range, 4);
        ally.transform.position = new Vector3(0f, 0f, 20f);
        // The ally's character is there only after the host has stepped, so this comes before it
        // is inspected.
        run.Host.Step();
        Assert.NotNull(ally.character);
        Assert.Equal(CharacterType.Range, ally.character!.characterType);

        var toucher = run.Crowd.listCharacter[0];
        // A height unlike the ally's own shows where the newcomer's Y comes from: it joins at the
        // ally's X and Z but at the toucher's actualY.
        toucher.actualY = 1.5f;
        ally.Activate(Touch(toucher, ally));
        // The second touch finds the ally already used, so the crowd grows from 3 to 4 and not to
        // 5.
        ally.Activate(Touch(run.Crowd.listCharacter[1], ally));

        Assert.False(ally.gameObject.activeSelf);
        Assert.Equal(4, run.Crowd.CharacterNumber);
        var joined = run.Crowd.listCharacter[^1];
        Assert.Equal((CharacterType.Range, 4), (joined.characterType, joined.level));
        Assert.Equal(new Vector3(0f, 1.5f, 20f), joined.transform.position);
    }

    [Fact]
    public void A_jump_pad_hops_every_free_character_in_place_and_lands_it_running()
    {
        using var run = RunHost.Start(2);
        var pad = Template<JumpBooster>(RoadPiecePrefabs.JumpPadPath);
        pad.jumpHeight = 2f;
        pad.jumpDuration = 0.5f;
        var (a, b) = (run.Crowd.listCharacter[0], run.Crowd.listCharacter[1]);
        // Marks the second character as claimed, so the pad must leave it on the ground.
        b.isHavingEnemy = true;
        var start = a.transform.localPosition;
        pad.Activate(Touch(a, pad));
        pad.Activate(Touch(b, pad));
        Assert.True(a.isJumping);
        Assert.False(b.isJumping);
        var peak = 0f;
        run.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, a.transform.localPosition.Y);
            return !a.isJumping;
        }, 200);
        // The height is sampled once per check, so the highest sample can fall a little short of
        // the true peak of 2.
        Assert.InRange(peak, 1.8f, 2.05f);
        Assert.Equal(start, a.transform.localPosition);

        // Every contact acts: a second hop follows the first.
        pad.Activate(Touch(a, pad));
        Assert.True(a.isJumping);
    }

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(0f, 5f)]
    [InlineData(-1f, 5f)]
    public void A_height_step_moves_the_camera_once_and_raises_each_character(float offset, float basePower)
    {
        using var run = RunHost.Start(3);
        var probe = (LevelFlowStub)GameLinks.LevelFlow.Target!;
        var platform = RoadPiecePrefabs.Step(offset, 10f);
        platform.transform.position = new Vector3(0f, 0f, -50f);
        var step = platform.GetComponentInChildren<TriggerHeightChange>()!;
        step.durationToReachThatHeight = 0.5f;
        foreach (var c in run.Crowd.listCharacter)
            step.Activate(Touch(c, step));
        var expectedPower = offset > 0f ? basePower : 0f + basePower;
        // Three characters touch the step, yet the level flow records a single climb.
        Assert.Equal([(offset, expectedPower, 0.5f)], probe.climbs);
        // The target height is set at once on contact, whereas the transform reaches it only when
        // the jump ends, hence the wait before the next height check.
        Assert.All(run.Crowd.listCharacter, c => Assert.Equal(offset, c.actualY));
        run.Host.RunUntil(() => run.Crowd.listCharacter.TrueForAll(c => !c.isJumping), 400);
        Assert.All(run.Crowd.listCharacter, c => Assert.Equal(offset, c.transform.localPosition.Y, 3));
        Assert.True(step.isJumpCompletedOnce);
    }

    [Fact]
    public void A_claimed_character_passes_pads_steps_and_fall_zones_and_the_enemy_takes_the_next()
    {
        using var run = RunHost.Start(3);
        var claimed = run.Crowd.listCharacter[0];
        claimed.isHavingEnemy = true;
        var step = Template<TriggerHeightChange>(RoadPiecePrefabs.StepPath);
        var fall = Template<EnableFallingTriggerable>(RoadPiecePrefabs.HolePath);
        var enemy = Template<OneTimeDestroyEnemy>(RoadPiecePrefabs.EnemyPath, -60f);
        step.Activate(Touch(claimed, step));
        fall.Activate(Touch(claimed, fall));
        enemy.Activate(Touch(claimed, enemy));
        // One assertion covers the refusals: neither the step nor the enemy may be used up by a
        // claimed character, so both stay ready for a free one.
        Assert.False(step.isActivated || claimed.isJumping || enemy.isActivated);

        var free = run.Crowd.listCharacter[1];
        enemy.Activate(Touch(free, enemy));
        // The enemy is bound to the first free character, so this later touch must not claim a
        // second.
        enemy.Activate(Touch(run.Crowd.listCharacter[2], enemy));
        Assert.True(enemy.isActivated && free.isHavingEnemy);
        Assert.False(run.Crowd.listCharacter[2].isHavingEnemy);
        run.Host.AdvanceSeconds(0.7f);
        // The pair goes together: the enemy is switched off and its one victim leaves the crowd, 3
        // - 1 = 2.
        Assert.Equal(2, run.Crowd.CharacterNumber);
        Assert.DoesNotContain(free, run.Crowd.listCharacter);
        Assert.False(enemy.gameObject.activeSelf);
    }

    [Fact]
    public void A_fall_zone_lets_a_free_character_drop()
    {
        using var run = RunHost.Start(1);
        var fall = Template<EnableFallingTriggerable>(RoadPiecePrefabs.HolePath);
        var c = run.Crowd.listCharacter[0];
        fall.Activate(Touch(c, fall));
        // The fall zone sets the same claimed mark an enemy does, which keeps pads and steps from
        // catching the character as it drops.
        Assert.True(c.isHavingEnemy);
        run.Host.AdvanceSeconds(0.5f);
        Assert.True(c.transform.position.Y < -0.5f, $"y {c.transform.position.Y}");
    }

    [Fact]
    public void Bombs_wait_for_their_button_then_blow_once_and_kill_within_reach()
    {
        using var run = RunHost.Start(6);
        var group = Template<TNTManager>(RoadPiecePrefabs.BombPath);
        var tnt = group.listTNT[0];
        var bomb = tnt.gameObject;
        var button = group.GetComponentInChildren<ItemButton>()!;
        run.Host.Step();
        Assert.False(bomb.GetComponentInChildren<MeshRenderer>()!.enabled);

        var toucher = run.Crowd.listCharacter[0];
        // A touch before the button is pressed must neither explode the bombs nor use up the
        // group, or the later touch would do nothing.
        group.Activate(Touch(toucher, group));
        Assert.False(group.isActivated);

        // Press the button by walking a character into it.
        toucher.transform.position = button.transform.position;
        // The steps let the physics notice the overlap, so the button is pressed by contact and
        // not by a direct call.
        run.Host.Step(2);
        Assert.True(button.isPressed && group.bombShowed);
        Assert.True(bomb.GetComponentInChildren<MeshRenderer>()!.enabled);

        var others = run.Crowd.listCharacter.Where(c => c != toucher).ToList();
        // Only three of the five others are moved onto the bomb. The toucher stays at the button
        // and the other two stay where they are, so the blast must leave 6 - 3 = 3.
        foreach (var c in others.Take(3))
            c.transform.position = tnt.transform.position;
        group.Activate(Touch(toucher, group));
        Assert.True(tnt.isExploded);
        Assert.Equal(3, run.Crowd.CharacterNumber);
        group.Activate(Touch(toucher, group));
        Assert.Equal(3, run.Crowd.CharacterNumber);
    }

    [Fact]
    public void A_bridge_swaps_its_killing_colliders_once_when_its_button_is_pressed()
    {
        using var run = RunHost.Start(1);
        var bridge = Template<BridgeWithButton>(RoadPiecePrefabs.BridgePath);
        var gap = bridge.triggerDeathNotActivated[0];
        var edge = bridge.triggerDeathActivated[0];
        run.Host.Step();
        Assert.True(gap.activeSelf);
        Assert.False(edge.activeSelf);
        bridge.Activate(bridge.gameObject);
        Assert.False(gap.activeSelf);
        Assert.True(edge.activeSelf);
        // Switched back on by hand so that a second swap would show: if the bridge acted again,
        // the gap would be turned off.
        gap.SetActive(true);
        bridge.Activate(bridge.gameObject);
        Assert.True(gap.activeSelf);
    }

    /// <summary>
    /// The draw is a share of the total weight, and the first index whose running sum exceeds it
    /// wins. For weights 1, 1, 2 a draw of 0.3 is 1.2 of 4, past the first weight, so index 1; 0.6
    /// is 2.4, so index 2. A draw of 0 skips a leading zero weight, a draw of 1 gives the last
    /// index, and an empty list gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 1f }, 0f, 1f)]
    [InlineData(new[] { 0f, 1f }, 1f, 1f)]
    [InlineData(new[] { 1f, 0f }, 0f, 0f)]
    [InlineData(new[] { 1f, 0f }, 0.999f, 0f)]
    [InlineData(new[] { 1f, 0f }, 1f, 1f)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.3f, 1f)]
    [InlineData(new[] { 1f, 1f, 2f }, 0.6f, 2f)]
    [InlineData(new float[0], 0.5f, -1f)]
    public void The_weighted_index_walks_the_weights_in_order(float[] weights, float draw, float expected) =>
        Assert.Equal(expected, RandomUtil.PickIndex(weights, draw));

    [Fact]
    public void A_neutral_spawner_with_no_weights_shows_the_ally()
    {
        using var run = RunHost.Start(1);
        var spawner = new GameObject("Spawner").AddComponent<NeutralCharacterSpawner>();
        spawner.allySpawner = new GameObject("Ally");
        spawner.enemySpawner = new GameObject("Enemy");
        // No weights are set, so this step makes the spawner choose without any, and the ally is
        // the expected fallback.
        run.Host.Step();
        Assert.True(spawner.allySpawner.activeSelf);
        Assert.False(spawner.enemySpawner.activeSelf);
    }
}
