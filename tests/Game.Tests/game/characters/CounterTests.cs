/*
 * Checks the counter's text, position and hiding. CrowdHost passes each count change to
 * UpdateCharacterUI along with the crowd's centre offset, so DestroyCharacters refreshes the
 * counter without a frame being stepped. Hiding is different: the tests set a static flag and call
 * UpdateOpacity themselves to apply it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Characters;

public class CounterTests
{
    [Fact]
    public void The_counter_shows_the_count_over_the_middle_of_the_crowd()
    {
        using var crowd = CrowdHost.Start(initial: 3);
        crowd.Member(0).transform.localPosition = new Vector3(-1f, 0f, 0f);
        crowd.Member(1).transform.localPosition = new Vector3(0.5f, 0f, 1f);
        crowd.Member(2).transform.localPosition = new Vector3(2f, 0f, -1f);

        // Removes the last member, at x = 2, leaving -1 and 0.5, whose middle is -0.25. Positions
        // are set beforehand because the count change carries the centre to the counter.
        crowd.Crowd.DestroyCharacters(1, useVfx: false);

        Assert.Equal("2", crowd.Counter.textCharacterNumber!.text);
        Assert.Equal(-0.25f, crowd.Counter.transform.localPosition.X, 4);
    }

    [Fact]
    public void The_last_member_leaving_shows_zero_where_the_counter_was()
    {
        using var crowd = CrowdHost.Start(initial: 2);
        crowd.Member(0).transform.localPosition = new Vector3(1f, 0f, 0f);
        crowd.Member(1).transform.localPosition = new Vector3(2f, 0f, 0f);
        crowd.Crowd.DestroyCharacters(1, useVfx: false);
        // Taken after the first removal, when one member is left. An empty crowd has no middle, so
        // the counter must stay here.
        var before = crowd.Counter.transform.localPosition;

        crowd.Crowd.DestroyCharacters(1, useVfx: false);

        Assert.Equal("0", crowd.Counter.textCharacterNumber!.text);
        Assert.Equal(before, crowd.Counter.transform.localPosition);
    }

    [Fact]
    public void The_debug_hide_flag_clears_the_badge_and_its_text_until_it_is_lifted()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var plate = crowd.Counter.transform.Find("Plate")!.GetComponent<MeshRenderer>()!;
        var text = crowd.Counter.textCharacterNumber!.GetComponent<MeshRenderer>()!;
        var tint = plate.color;

        CheatDI.IsHidingUI = true;
        crowd.Counter.UpdateOpacity();
        Assert.Equal((tint.r, tint.g, tint.b, 0f), (plate.color.r, plate.color.g, plate.color.b, plate.color.a));
        Assert.False(text.enabled);

        // The flag is static, so it has to be lifted again for tests that follow.
        CheatDI.IsHidingUI = false;
        crowd.Counter.UpdateOpacity();
        Assert.Equal(1f, plate.color.a);
        Assert.True(text.enabled);
    }
}
