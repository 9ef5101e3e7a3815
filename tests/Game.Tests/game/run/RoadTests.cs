/*
 * Runs a player and crowd along roads built by RunHost and checks how modules join, how the
 * follower passes junctions, and what completing, restarting and dying report. Further tests cover
 * the crowd counter: what it shows, how often it refreshes, and how much memory a big change of
 * crowd allocates. Counter and death checks step the host after changing the crowd, because they
 * look at the result after a frame.
 */
using System.Globalization;
using System.Numerics;
using CharacterSystem;
using Engine;
using LevelSystem;
using RunnerSystem;
using Tavric.RxSystem;
using Xunit;

namespace Game.Tests.Run;

public sealed class RoadTests
{
    [Fact]
    public void Joined_modules_meet_end_to_start_and_share_one_junction_node()
    {
        // Each pair is a length and the yaw at the module's end. Build sets the modules apart, the
        // second at (50, 0, -30), so they can only meet if joining moved them.
        using var run = RunHost.Start(1, 0f, (20f, 90f), (30f, 0f), (10f, 0f));
        var modules = run.S.Map.listModule;
        for (var i = 0; i + 1 < modules.Length; i++)
        {
            var first = modules[i];
            var second = modules[i + 1];
            Assert.True(Vector3.Distance(first.EndNodePosition, second.spline!.EvaluatePosition(0d)) < 1e-3f);
            // The second module's start node is switched off and the first module's end node
            // serves both, with the next spline as its second connection.
            Assert.False(second.startNode!.gameObject.activeSelf);
            var joined = first.endNode!.GetConnections();
            Assert.Equal(2, joined.Count);
            Assert.Equal(second.spline, joined[1].spline);

            // The road carries on in the direction the first module ends in.
            var arriving = first.spline!.Evaluate(1d).forward;
            var leaving = second.spline!.Evaluate(0d).forward;
            // For unit directions a dot product above 0.999 allows a kink of about 2.5 degrees.
            Assert.True(Vector3.Dot(arriving, leaving) > 0.999f, $"{arriving} then {leaving}");
        }
    }

    [Fact]
    public void A_map_of_one_module_is_not_joined_and_gets_the_board_at_its_end_node()
    {
        SplineNode? boardAt = null;
        GameLinks.BoardBuilder.Set(new BoardAt(node => boardAt = node));
        using var run = RunHost.Start();
        var map = run.S.Map;
        // The map was already joined during Start, but it had no board prefab then, so the builder
        // was not called. Setting the prefab and joining again reaches it.
        Assert.Null(boardAt);
        map.battleBoardPrefab = new GameObject("Board template");
        map.ConnectAllModules();
        Assert.Equal(map.listModule[0].endNode, boardAt);
        Assert.True(map.listModule[0].startNode!.gameObject.activeSelf);
        // With no next module to join, the end node keeps its single connection and the start node
        // stays active.
        Assert.Single(map.listModule[0].endNode!.GetConnections());
    }

    [Fact]
    public void Running_crosses_every_junction_and_only_the_last_segment_completes_the_road()
    {
        using var run = RunHost.Start(1, 16f, (20f, 90f), (30f, -45f), (10f, 0f));
        var completed = new List<int>();
        var sub = GlobalStream.Player.onCharacterRoadCompleted.Subscribe(completed.Add);
        var visited = new List<SplineComputer>();
        run.Go();
        // The stop condition doubles as a recorder. It notes a spline only when it differs from
        // the last one, so skipping a segment or going back to one would change the list. At 16
        // units a second and 1/64 second a frame, the 60 units take about 240 frames.
        run.Host.RunUntil(() =>
        {
            var s = run.S.Follower.spline!;
            if (visited.Count == 0 || visited[^1] != s)
                visited.Add(s);
            return completed.Count > 0;
        }, 1000);

        Assert.Equal(run.S.Map.listModule.Select(m => m.spline), visited);
        Assert.Equal([DataSystem.LevelDI.GetCurrentLevel()], completed);
        Assert.False(run.S.Steering.enableSwipeMove);

        // The player stands at the road's far end, having run its whole length.
        var end = run.S.Map.GetEndSpline()!.EvaluatePosition(1d);
        Assert.True(Vector3.Distance(end, run.S.Player.transform.position) < 0.05f);
        // Stepping on after the end shows that standing there does not report completion again.
        run.Host.Step(30);
        Assert.Single(completed);
        sub?.Dispose();
    }

    [Fact]
    public void Passing_a_junction_moves_the_follower_onto_the_next_segment_and_on_along_it()
    {
        using var run = RunHost.Start(1, 0f, (20f, 0f), (30f, 0f));
        var follower = run.S.Follower;
        // Places the follower half a unit before the junction, so a move of 2 must cross it.
        follower.SetPercent(follower.spline!.Travel(1d, 0.5f, SplineDirection.Backward));
        follower.Move(2f);
        var second = run.S.Map.listModule[1].spline!;
        Assert.Equal(second, follower.spline);
        follower.Move(1.5f);
        // The length equals the second move alone. The 1.5 units left over from the first move are
        // dropped at the junction; carrying them over would give 3.
        Assert.Equal(1.5f, second.CalculateLength(0d, follower.percent), 2);
        Assert.Equal(second, follower.spline);
    }

    [Fact]
    public void Restarting_the_road_puts_a_fresh_crowd_back_at_the_start_waiting()
    {
        using var run = RunHost.Start(3, 20f, (30f, 0f));
        run.Go();
        run.Host.Step(30);
        // Disturbs each value the restart has to restore: the sideways offset, the crowd (down
        // from 3 to 1) and the steering switch.
        run.S.Follower.offset = new Vector2(2f, 0f);
        run.Crowd.DestroyCharacters(2, false);
        run.S.Steering.enableSwipeMove = false;

        run.S.Player.SetFollowing(false);
        run.S.Player.RestartRoad();

        // No frame is stepped after RestartRoad, so the reset must be complete when the call
        // returns.
        Assert.Equal(0d, run.S.Follower.percent);
        Assert.Equal(Vector2.Zero, run.S.Follower.offset);
        Assert.Equal(3, run.Crowd.CharacterNumber);
        Assert.True(run.S.Steering.enableSwipeMove);
    }

    [Fact]
    public void The_crowd_reaching_zero_reports_the_player_dead_once()
    {
        using var run = RunHost.Start(4);
        var dead = 0;
        var sub = GlobalStream.Player.onPlayerDead.Subscribe(() => dead++);
        // Leaves one member of four, which must not count as death.
        run.Crowd.DestroyCharacters(3, false);
        run.Host.Step();
        Assert.Equal(0, dead);
        // Asks for five when one is left. The excess is harmless, and the death is still reported
        // once.
        run.Crowd.DestroyCharacters(5, true);
        run.Host.Step();
        Assert.Equal(1, dead);
        sub?.Dispose();
    }

    [Fact]
    public void The_counter_shows_the_count_hides_for_a_step_and_returns_to_its_own_height_on_restart()
    {
        using var run = RunHost.Start(5);
        var counter = run.S.Counter;
        var height = counter.transform.localPosition.Y;
        run.Crowd.DestroyCharacters(2, false);
        run.Host.Step();
        Assert.Equal("3", counter.textCharacterNumber!.text);
        run.S.Player.SetEnableUI(false);
        Assert.False(counter.gameObject.activeSelf);
        run.S.Player.SetEnableUI(true);
        run.S.Player.SetOffsetUI(1.5f);
        // The offset is added to the counter's own local height instead of replacing it, and the
        // restart below takes it away again.
        Assert.Equal(height + 1.5f, counter.transform.localPosition.Y, 4);
        run.S.Player.RestartRoad();
        run.Host.Step();
        Assert.Equal(height, counter.transform.localPosition.Y, 4);
        Assert.Equal("5", counter.textCharacterNumber.text);
    }

    /// <summary>
    /// The cases go from a single joiner to the whole crowd leaving, where 300 - 300 must show "0".
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 299)]
    [InlineData(300, -1)]
    [InlineData(300, -250)]
    [InlineData(300, -300)]
    public void Members_joining_or_leaving_in_one_frame_refresh_the_badge_once_by_the_frame_s_end(int crowd, int change)
    {
        using var run = RunHost.Start(crowd);
        var counter = run.S.Counter;
        var before = counter.Refreshes;

        if (change > 0)
            run.Crowd.AddCharacters(run.Crowd.transform.position, change, CharacterType.Melee, 0);
        else
            run.Crowd.DestroyCharacters(-change, false);
        // Changing the crowd does not touch the badge at once. The refresh waits for the frame,
        // which is how hundreds of changes cost one refresh.
        Assert.Equal(before, counter.Refreshes);
        run.Host.Step();

        Assert.Equal(before + 1, counter.Refreshes);
        Assert.Equal((crowd + change).ToString(CultureInfo.InvariantCulture), counter.textCharacterNumber!.text);
        run.Host.Step();
        // A frame without changes must not refresh the badge.
        Assert.Equal(before + 1, counter.Refreshes);
    }

    // A gate of hundreds once allocated its badge's mesh per member (a megabyte and more a frame), which
    // is what tips a heavy frame over its budget; per member it now costs a few small objects at most.
    [Theory]
    [InlineData(300, 3)]
    [InlineData(900, -600)]
    public void A_gate_or_a_trap_of_hundreds_allocates_little_per_member_in_its_frame(int crowd, int change)
    {
        using var run = RunHost.Start(crowd);
        var gate = new GameObject("x3 gate").AddComponent<CollectSystem.ItemDoorRedBlue>();
        gate.itemDoorCalculation = CollectSystem.ItemDoorCalculation.Multiply;
        gate.number = change;
        var trap = new GameObject("trap").AddComponent<CollectSystem.DestructiveTriggerable>();

        // A first pass fills the pools and the badge's glyphs.
        Pass();
        // Multiplying by 3 adds only twice the crowd, hence change - 1.
        var members = Math.Abs(change > 0 ? crowd * (change - 1) : change);
        var allocated = Pass();

        // A routine handle and a sound handle per member, and the badge's one new mesh.
        Assert.True(allocated <= 128 * members + 128 * 1024, $"{allocated} bytes for {members} members");

        // The gate or the trap and the frame that follows, then the crowd back to its size.
        long Pass()
        {
            var size = run.Crowd.CharacterNumber;
            // This counter covers the current thread only, so work done on other threads is not
            // measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (change > 0)
            {
                // The same gate serves both passes, so its used flag is cleared before each
                // contact.
                gate.isActivated = false;
                gate.Activate(Contact(run.Crowd.listCharacter[0], gate.gameObject));
            }
            else
            {
                // One contact of one member multiplies the whole crowd at a gate, whereas a trap
                // takes one member per contact, so it is touched once for each member to lose.
                // Taking the last entry each time picks one that is still in the list.
                for (var i = 0; i < -change; i++)
                    trap.Activate(Contact(run.Crowd.listCharacter[^1], trap.gameObject));
            }

            run.Host.Step();
            // Read before the assertion and the clean-up, so that their allocations are not
            // counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(change > 0 ? size * change : size + change, run.Crowd.CharacterNumber);
            if (change > 0)
                run.Crowd.DestroyCharacters(run.Crowd.CharacterNumber - crowd, false);
            else
                run.Crowd.AddCharacters(run.Crowd.transform.position, -change, CharacterType.Melee, 0);
            // About 1.4 seconds of game time for the change to settle, so the next pass starts
            // from the same crowd size.
            run.Host.Step(90);
            return bytes;
        }
    }

    static CollectSystem.TriggerInfo Contact(Character member, GameObject triggerable) => new(member.gameObject, triggerable, member.transform.position);

    /// <summary>
    /// Notes the node a board would be built at and returns null, so the join is tested without a
    /// real board.
    /// </summary>
    sealed class BoardAt(Action<SplineNode> record) : IBoardBuilderLink
    {
        public GameObject? AddBattleBoard(GameObject boardPrefab, SplineNode endNode)
        {
            record(endNode);
            return null;
        }
    }
}
