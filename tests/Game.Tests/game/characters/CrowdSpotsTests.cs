using System.Numerics;
using CharacterSystem;
using Engine;

namespace Game.Tests.Characters;

/// <summary>The placement search's grid answers exactly as asking every member does, near the pivot and far from it.</summary>
public sealed class CrowdSpotsTests
{
    const float Reach = 4.5f;

    public enum Wide
    {
        None,
        Standing,
        Joining,
    }

    [Theory]
    [InlineData(Wide.None)]
    [InlineData(Wide.Standing)]
    [InlineData(Wide.Joining)]
    public void A_spot_is_free_in_the_grid_exactly_when_every_member_agrees(Wide wide)
    {
        using var crowd = CrowdHost.Start(initial: 1, maxRadius: 16);
        var pivot = CrowdHost.PlayerPosition;
        crowd.Crowd.AddCharacters(pivot, 299, CharacterType.Melee, 0);

        // Some members up in a jump, some far off, and perhaps one wider than the others.
        var members = crowd.Crowd.listCharacter;
        for (var i = 0; i < members.Count; i += 7)
            members[i].transform.position += new Vector3(0f, 0.4f, 0f);
        for (var i = 3; i < members.Count; i += 50)
            members[i].transform.position += new Vector3(Reach * 2f, 0f, -Reach);
        if (wide == Wide.Standing)
            members[10].GetComponent<CapsuleCollider>()!.radius = 0.8f;

        var spots = new CrowdSpots();
        spots.Build(members, pivot, Reach, members[1].GetSize());
        AssertAgrees(crowd.Crowd, spots, pivot);

        // Members placed after the grid was made are taken in one by one.
        for (var i = 0; i < 60; i++)
        {
            var at = pivot + new Vector3(GameRandom.Range(-Reach, Reach), 0f, GameRandom.Range(-Reach, Reach));
            var member = crowd.Crowd.AddCharacterAtPosition(at, CharacterType.Range, 0)!;
            if (wide == Wide.Joining && i == 30)
                member.GetComponent<CapsuleCollider>()!.radius = 0.8f;
            spots.Add(member);
        }

        AssertAgrees(crowd.Crowd, spots, pivot);
    }

    static void AssertAgrees(CharacterManager crowd, CrowdSpots spots, Vector3 pivot)
    {
        var taken = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Out past the grid's edge too, where every member is asked.
            var at = pivot + new Vector3(GameRandom.Range(-2f * Reach, 2f * Reach), GameRandom.Range(0f, 0.5f), GameRandom.Range(-2f * Reach, 2f * Reach));
            var free = spots.IsFree(at, -1f, out var nearest);
            var exact = NearestRefusing(crowd, at);
            Assert.Equal(crowd.CheckAvailablePosition(at), free);
            Assert.Equal(exact, nearest);

            // A spot that cannot beat the best so far may be given up on at the first member that shows it.
            var toBeat = GameRandom.Range(0f, 0.36f);
            Assert.Equal(free, spots.IsFree(at, toBeat, out var quick));
            Assert.True(quick == exact || (exact <= quick && quick <= toBeat), $"{quick} is neither the nearest {exact} nor within {toBeat}");
            if (!free)
                taken++;
        }

        Assert.True(taken > 400, $"only {taken} of the spots tried were taken");
    }

    static float NearestRefusing(CharacterManager crowd, Vector3 at)
    {
        var nearest = float.PositiveInfinity;
        foreach (var member in crowd.listCharacter)
        {
            var size = member.GetSize();
            var d = Vector3.DistanceSquared(member.transform.position, at);
            if (d < 4f * size * size)
                nearest = MathF.Min(nearest, d);
        }

        return nearest;
    }
}
