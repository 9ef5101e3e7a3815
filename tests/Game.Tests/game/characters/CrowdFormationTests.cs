/*
 * Grows a crowd inside a whole level and measures where its members stand one frame later. On the
 * straight, places are measured along the player's own right and forward axes; on the bend, they
 * are measured from the road's centre line through RoadLine, and compared with where an unbent
 * crowd would stand.
 */
using System.Numerics;
using CharacterSystem;
using DataSystem;
using Game.Tests.Level;
using Game.Tests.Run;
using RunnerSystem;

namespace Game.Tests.Characters;

/// <summary>The crowd's members keep their places on the road: within its kerbs and the crowd's length, and bent along its curve.</summary>
public sealed class CrowdFormationTests
{
    [Fact]
    public void Members_added_around_a_pivot_at_the_kerb_all_stand_on_the_road_and_within_the_crowds_length()
    {
        using var level = LevelHost.Start();
        var crowd = level.Crowd;
        var player = level.Player.transform;
        // The pivot is on the right kerb, so about half the spots around it lie off the road and
        // have to be refused or moved. The 80 added join the one already there, making 81.
        crowd.AddCharacters(player.position + player.right * Game.SandBoxScene.RoadHalfWidth, 80, CharacterType.Melee, 0);
        level.Host.Step();

        Assert.Equal(81, crowd.CharacterNumber);
        foreach (var member in crowd.listCharacter)
        {
            // Dotting this offset with the player's right and forward gives the distance across
            // and along the road.
            var p = member.transform.position - player.position;
            Assert.InRange(Vector3.Dot(p, player.right), -Game.SandBoxScene.RoadHalfWidth - 1e-3f, Game.SandBoxScene.RoadHalfWidth + 1e-3f);
            Assert.InRange(Vector3.Dot(p, player.forward), -Game.SandBoxScene.CrowdBehind - 1e-3f, Game.SandBoxScene.CrowdAhead + 1e-3f);
        }

        // The offsets are signed: right is zero or more, left is zero or less.
        Assert.InRange(crowd.GetFurthestCharacterOffsetXRight(), 0f, Game.SandBoxScene.RoadHalfWidth + 1e-3f);
        Assert.InRange(crowd.GetFurthestCharacterOffsetXLeft(), -Game.SandBoxScene.RoadHalfWidth - 1e-3f, 0f);
    }

    [Fact]
    public void On_a_bend_every_member_stands_at_its_place_across_the_curve_not_on_the_players_straight_line()
    {
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(4));
        var map = level.Flow.currentMap!.GetComponent<ModuleConnector>()!;
        // Picks the first module whose end directions differ by more than about 8 degrees, as the
        // cosine of that angle is 0.99.
        var bend = map.listModule.First(m => Vector3.Dot(m.spline!.Evaluate(0d).forward, m.spline.Evaluate(1d).forward) < 0.99f);
        var follower = level.Player.splineFollower!;
        // The spline is set before the percentage, which is a position along that spline.
        follower.spline = bend.spline;
        follower.SetPercent(0.6d);
        var crowd = level.Crowd;
        var formation = crowd.GetComponent<CrowdFormation>()!;
        crowd.AddCharacters(level.Player.transform.position, 40, CharacterType.Melee, 0);
        level.Host.Step();

        var road = new RoadLine(map);
        var player = level.Player.transform;
        var bent = 0;
        foreach (var member in crowd.listCharacter)
        {
            var at = member.transform.position;
            // AcrossOf is signed by side while the distance from the centre line is not, hence the
            // absolute value.
            Assert.Equal(MathF.Abs(formation.AcrossOf(member)), road.DistanceFrom(at), 0.01f);
            Assert.True(road.DistanceFrom(at) + member.GetSize() <= RoadPiecePrefabs.RoadWidth / 2f + 1e-3f, $"a member stands {road.DistanceFrom(at)} from the centre line");

            // Where a rigid crowd would have carried it: on the player's straight line ahead or behind.
            var along = Vector3.Dot(at - player.position, player.forward);
            var rigid = player.position + player.forward * along + player.right * formation.AcrossOf(member);
            if (Vector3.Distance(rigid, at) > 0.02f)
                bent++;
        }

        // Members close to the player stand almost in the same place either way, so only five need
        // to differ by more than 2 cm.
        Assert.True(bent >= 5, $"only {bent} of {crowd.CharacterNumber} members follow the curve");
    }
}
