namespace Engine.Tests;

/// <summary>A seed gives the game the very numbers it gave when the game drew from a seeded <see cref="System.Random"/>, so seeded plays repeat as before.</summary>
public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(-3)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_seed_draws_what_a_seeded_System_Random_draws(int seed)
    {
        var expected = new System.Random(seed);
        var drawn = new SubtractiveRandom(seed);

        // Long enough to wrap the generator's state many times over; every kind of draw, interleaved.
        for (var i = 0; i < 20000; i++)
        {
            switch (i % 4)
            {
                case 0:
                    Assert.Equal(expected.Next(int.MaxValue), drawn.Next(int.MaxValue));
                    break;
                case 1:
                    Assert.Equal(expected.Next(-7, 12), drawn.Next(-7, 12));
                    break;
                case 2:
                    Assert.Equal(expected.Next(int.MinValue, int.MaxValue), drawn.Next(int.MinValue, int.MaxValue));
                    break;
                default:
                    Assert.Equal(expected.Next(3), drawn.Next(3));
                    break;
            }
        }
    }

    [Fact]
    public void The_game_s_draws_after_InitState_follow_the_seed()
    {
        var expected = new System.Random(11);
        GameRandom.InitState(11);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal((float)(expected.Next(int.MaxValue) / (double)(int.MaxValue - 1)), GameRandom.value);
            Assert.Equal(expected.Next(2, 9), GameRandom.Range(2, 9));
            Assert.Equal(-1f + 2f * (float)(expected.Next(int.MaxValue) / (double)(int.MaxValue - 1)), GameRandom.Range(-1f, 1f));
        }

        // An empty range draws nothing.
        Assert.Equal(4, GameRandom.Range(4, 4));
        Assert.Equal((float)(expected.Next(int.MaxValue) / (double)(int.MaxValue - 1)), GameRandom.value);
    }

    [Fact]
    public void A_point_in_the_unit_ball_is_three_draws_in_minus_one_to_one_drawn_again_until_they_fall_within_it()
    {
        // Interleaved with single draws, so that points start at every place in the generator's blocks.
        GameRandom.InitState(3);
        var points = new List<System.Numerics.Vector3>();
        for (var i = 0; i < 3000; i++)
        {
            points.Add(GameRandom.insideUnitSphere);
            if (i % 7 == 0)
                GameRandom.Range(0, 5);
        }

        GameRandom.InitState(3);
        for (var i = 0; i < points.Count; i++)
        {
            System.Numerics.Vector3 u;
            do
                u = new System.Numerics.Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            while (u.LengthSquared() > 1f);
            Assert.Equal(u, points[i]);
            if (i % 7 == 0)
                GameRandom.Range(0, 5);
        }
    }
}
