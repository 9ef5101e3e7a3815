using System.Numerics;
using CharacterSystem;
using DataSystem;
using Game;
using Game.Tests.Level;
using Game.Tests.Visuals;
using RunnerSystem;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Characters;

/// <summary>
/// A crowd shows as many figures as it counts: grown through gates on map 11, with the player in the
/// middle of the road or hard against a kerb, on a straight and at the first bend, no member stands on
/// another, and a crowd too big for its stretch of road overlaps evenly instead of piling on one spot.
/// </summary>
public sealed class CrowdSpacingTests(ITestOutputHelper output)
{
    const int Map = 11;

    public static TheoryData<int, int, bool> Cases()
    {
        var cases = new TheoryData<int, int, bool>();
        foreach (var size in new[] { 40, 120, 300, 372, 900 })
        {
            foreach (var side in new[] { -1, 0, 1 })
            {
                cases.Add(size, side, false);
                cases.Add(size, side, true);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_crowd_grown_through_gates_stands_apart(int size, int side, bool bend)
    {
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(Map));
        Stand(level, side, bend);
        GrowThroughGates(level, size);

        var spacing = Spacing.Of(level.Crowd);
        output.WriteLine($"{size} members, side {side}, {(bend ? "bend" : "straight")}: {spacing}");
        Assert.Equal(size, level.Crowd.CharacterNumber);
        Assert.Equal(size, spacing.Distinct);
        Assert.True(spacing.MeanNearest >= EvenSpacing(size) / 2f, $"members stand {spacing.MeanNearest:0.000} m from their nearest on average, where an even crowd stands {EvenSpacing(size):0.000} m apart");
        Assert.True(spacing.Pile <= 1 + 4 * EvenWithinRadius(size), $"{spacing.Pile} members stand within a radius of one spot");

        // Where the room holds the crowd evenly at the search's own distance, twice a member's size, no member stands on another.
        if (EvenSpacing(size) >= 2f * CharacterPrefabs.CapsuleRadius)
            Assert.Equal(0, spacing.Close);
    }

    [WindowTheory]
    [InlineData(120, -1, true)]
    [InlineData(120, 1, true)]
    [InlineData(300, 0, false)]
    [InlineData(900, 0, false)]
    public void A_grown_crowd_shows_its_members_in_the_window(int size, int side, bool bend)
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor($"crowd-{size}-side{side}-{(bend ? "bend" : "straight")}");
        using (var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(Map), window: true))
        {
            Stand(level, side, bend);
            GrowThroughGates(level, size);
            level.Seconds(1f);
            Assert.True(level.Host.CaptureScreenshot(file));
        }

        output.WriteLine(file);
        Assert.True(Png.Read(file).DistinctColours() > 100, file + " is too flat to be a road");
    }

    // The crowd's room on the road: its width between the kerbs and its length behind and ahead of the player.
    static float Room => 2f * SandBoxScene.RoadHalfWidth * (SandBoxScene.CrowdAhead + SandBoxScene.CrowdBehind);

    /// <summary>How far apart the crowd's members stand when they fill their room evenly, in rows of triangles.</summary>
    static float EvenSpacing(int size) => MathF.Sqrt(2f * Room / (MathF.Sqrt(3f) * size));

    /// <summary>How many other members an evenly spread crowd has within one member radius of a spot.</summary>
    static float EvenWithinRadius(int size) => MathF.PI * CharacterPrefabs.CapsuleRadius * CharacterPrefabs.CapsuleRadius * size / Room;

    /// <summary>
    /// Puts the player on map 11's last straight or at the sharpest point of its first bend, in the middle (0)
    /// or against the left (-1) or right (1) kerb, with the road's pieces put away so that none takes a member.
    /// </summary>
    static void Stand(LevelHost level, int side, bool bend)
    {
        var map = level.Flow.currentMap!.GetComponent<ModuleConnector>()!;
        foreach (var piece in map.GetComponentsInChildren<CollectSystem.ITriggerable>())
            ((Engine.Component)piece).gameObject.SetActive(false);
        var module = bend
            ? map.listModule.First(m => Vector3.Dot(m.spline!.Evaluate(0d).forward, m.spline.Evaluate(1d).forward) < 0.999f)
            : map.listModule[^1];
        var follower = level.Player.splineFollower!;
        follower.spline = module.spline;
        follower.offset = new Vector2(side * SandBoxScene.RoadHalfWidth, 0f);
        follower.SetPercent(bend ? 0.75d : 0.5d);
        level.Host.Step();
        level.Crowd.InitCharacter();
        level.Host.Step();
    }

    /// <summary>Grows the crowd of one as "x3" gates would, each around the member furthest ahead (the first to touch it), a frame apart.</summary>
    static void GrowThroughGates(LevelHost level, int size)
    {
        var crowd = level.Crowd;
        var player = level.Player.transform;
        while (crowd.CharacterNumber < size)
        {
            var front = crowd.listCharacter[0];
            foreach (var member in crowd.listCharacter)
            {
                if (Vector3.Dot(member.transform.position - front.transform.position, player.forward) > 0f)
                    front = member;
            }

            crowd.AddCharacters(front.transform.position, Math.Min(2 * crowd.CharacterNumber, size - crowd.CharacterNumber), CharacterType.Melee, 0);
            level.Host.Step();
        }
    }
}

/// <summary>How far apart a crowd's members stand, as a player would count the figures.</summary>
internal readonly record struct Spacing(int Members, int Distinct, int Close, int Pile, float MeanNearest)
{
    /// <summary>Members and distinct spots (to a millimetre); members with another within one member radius; the most members within one radius of one member, itself included; the mean distance to the nearest other member.</summary>
    public static Spacing Of(CharacterManager crowd)
    {
        var members = crowd.listCharacter;
        var radius = members[0].GetSize();
        var spots = new HashSet<(long, long, long)>();
        var close = 0;
        var pile = 0;
        var nearestSum = 0f;
        for (var i = 0; i < members.Count; i++)
        {
            var at = members[i].transform.position;
            spots.Add(((long)MathF.Round(at.X * 1000f), (long)MathF.Round(at.Y * 1000f), (long)MathF.Round(at.Z * 1000f)));
            var within = 1;
            var nearest = float.PositiveInfinity;
            for (var j = 0; j < members.Count; j++)
            {
                if (i == j)
                    continue;
                var d = Vector3.Distance(at, members[j].transform.position);
                nearest = MathF.Min(nearest, d);
                if (d < radius)
                    within++;
            }

            if (within > 1)
                close++;
            pile = Math.Max(pile, within);
            nearestSum += members.Count > 1 ? nearest : 0f;
        }

        return new Spacing(members.Count, spots.Count, close, pile, nearestSum / members.Count);
    }

    public override string ToString() => $"{Distinct} distinct spots, {Close} members within a radius of another, at most {Pile} on one spot, nearest neighbour {MeanNearest:0.000} m on average";
}
