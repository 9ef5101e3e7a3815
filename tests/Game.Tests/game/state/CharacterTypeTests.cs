/*
 * Pins the mapping between character kinds and their lower-case text keys in both directions,
 * including what is logged when a kind or key is not in the table. One further test checks that a
 * battle result returns its constructor values.
 */
using CharacterSystem;
using Engine;
using LevelSystem;

namespace Game.Tests.GameState;

public sealed class CharacterTypeTests
{
    [Theory]
    [InlineData(CharacterType.Melee, "melee")]
    [InlineData(CharacterType.Range, "range")]
    [InlineData(CharacterType.Null, "")]
    public void Each_kind_and_its_key_map_both_ways(CharacterType type, string key)
    {
        // The capture is opened before the calls so that the empty log also proves Null and "" are
        // a legal pair.
        using var log = Debug.Capture();

        Assert.Equal(key, CharacterTypeExtension.ToString(type));
        Assert.Equal(type, CharacterTypeExtension.FromString(key));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Matching is case-sensitive: "Melee" fails just as "archer" does, and the message ends with
    /// the key exactly as passed.
    /// </summary>
    [Theory]
    [InlineData("Melee")]
    [InlineData("RANGE")]
    [InlineData("archer")]
    public void An_unknown_key_is_logged_and_gives_Null(string key)
    {
        using var log = Debug.Capture();

        Assert.Equal(CharacterType.Null, CharacterTypeExtension.FromString(key));
        Assert.Equal(["cannot find this character type" + key], log.Messages(LogType.Error));
    }

    [Fact]
    public void A_kind_outside_the_table_is_logged_and_gives_no_key()
    {
        using var log = Debug.Capture();

        // The cast gives a value with no enum name, so the message shows the number 7.
        Assert.Null(CharacterTypeExtension.ToString((CharacterType)7));
        Assert.Equal(["cannot find this character type7"], log.Messages(LogType.Error));
    }

    [Fact]
    public void A_battle_result_keeps_what_it_was_made_of()
    {
        var info = new LevelCompleteInfo(true, 3, 12.5f);

        Assert.True(info.win);
        Assert.Equal(3, info.level);
        Assert.Equal(12.5f, info.coinEarned);
    }
}
