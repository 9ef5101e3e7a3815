/*
 * Runs crowded fights and samples the health bars several times a second to see that no two cover
 * each other. ShownBars rebuilds each visible bar's centre and size in pixels from the camera and
 * the canvas, and Covers compares two of them. The test also needs at least one bar to have been
 * lifted, since a fight without crowding would prove nothing.
 */
using System.Numerics;
using CombatSystem;
using Engine;
using Game.Tests.Level;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Screens;

public sealed class HealthBarStackTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void In_a_crowded_battle_no_health_bar_covers_another(int level)
    {
        using var host = LevelHost.Start(LevelHost.FullBoard(level));
        host.RunToBoard();
        host.Seconds(1.2f);
        host.Flow.StartFight();

        var lifted = false;
        // At most 24 looks, 0.25 s apart, cover 6 s; the loop stops sooner if the fight ends.
        for (var look = 0; look < 24 && host.Phase == Phase.Fight; look++)
        {
            host.Seconds(0.25f);
            var bars = ShownBars();
            lifted |= bars.Exists(b => b.canvas.Lift > 0f);
            for (var i = 0; i < bars.Count; i++)
            {
                // Starting after i compares each pair once and never a bar with itself.
                for (var j = i + 1; j < bars.Count; j++)
                    Assert.False(Covers(bars[i], bars[j]), $"at {look * 0.25f + 0.25f} s the bars of {bars[i].canvas.character!.name} and {bars[j].canvas.character!.name} overlap");
            }
        }

        Assert.True(lifted, "no bar ever had to be lifted: the battle was not crowded");
    }

    static List<(CharacterCanvas canvas, Vector2 centre, Vector2 size)> ShownBars()
    {
        var camera = Camera.main!;
        var tan = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        var combat = CombatController.Instance!;
        var bars = new List<(CharacterCanvas, Vector2, Vector2)>();
        foreach (var fighter in combat.listPlayerCharacter.Concat(combat.listEnemyCharacter))
        {
            var holder = fighter.GetComponent<CharacterCombat>()!.healthBarCanvas!;
            if (!holder.activeInHierarchy)
                continue;
            var canvas = holder.GetComponent<CharacterCanvas>()!;
            var scale = canvas.transform.lossyScale;
            // The bar's offset is applied along the camera's up direction, which assumes that the
            // canvas faces the camera.
            var world = canvas.transform.position + (camera.transform.up * (canvas.healthBar!.anchoredPosition.Y * scale.Y));
            var screen = camera.WorldToScreenPoint(world);
            // Pixels per world unit at this depth: the view is 2 * Z * tan units high there. With
            // a height of 960, a depth of 10 and a tangent of 0.5, that is 96 pixels per unit.
            var pixels = Screen.height / (2f * screen.Z * tan);
            bars.Add((canvas, new Vector2(screen.X, screen.Y), canvas.healthBar.sizeDelta * scale.X * pixels));
        }

        return bars;
    }

    /// <summary>
    /// Two boxes overlap when their centres are closer than half the sum of their sizes on both
    /// axes. Half a pixel is forgiven: bars 40 px wide may stand 39.5 px apart, but not 39.
    /// </summary>
    static bool Covers((CharacterCanvas, Vector2 centre, Vector2 size) a, (CharacterCanvas, Vector2 centre, Vector2 size) b)
    {
        var reach = (a.size + b.size) / 2f;
        var apart = Vector2.Abs(a.centre - b.centre);
        return apart.X < reach.X - 0.5f && apart.Y < reach.Y - 0.5f;
    }
}
