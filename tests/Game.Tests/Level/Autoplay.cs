using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CollectSystem;
using DataSystem;
using Engine;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

/// <summary>
/// Scripted hands for a booted game scene, through the host's mouse as a player's finger would: steers
/// the run towards the better (or, played carelessly, the worse) gate of each pair, drags pairs
/// together on the board, and presses at screen points.
/// </summary>
internal sealed class Autoplay
{
    const int DragFrames = 6;

    /// <summary>Finger travel per world unit still to steer, and its most in one frame.</summary>
    const float PixelsPerUnit = 30f;
    const float MaxPixelsPerFrame = 45f;

    readonly LevelHost level;

    public Autoplay(LevelHost level) => this.level = level;

    EngineHost Host => level.Host;

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses over one world point, drags to another over a few frames and releases there.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld)
    {
        var from = ScreenPointOf(fromWorld);
        var to = ScreenPointOf(toWorld);
        Host.Input.SetMousePosition(from);
        Host.Input.PressMouse();
        Host.Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            Host.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)DragFrames));
            Host.Step();
        }

        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>
    /// Holds a finger down for the run and swipes towards the chosen gate of the nearest pair ahead, until
    /// the run ends; false when it is still running after <paramref name="seconds"/>.
    /// </summary>
    public bool SteerRun(bool careful, float seconds = 180f)
    {
        var gates = level.Flow.currentMap!.GetComponentsInChildren<ItemDoorRedBlue>();
        var player = level.Flow.player!.transform;
        var width = Screen.width;
        var y = Screen.height * 0.7f;
        var x = width / 2f;
        Host.Input.SetMousePosition(new Vector2(x, y));
        Host.Input.PressMouse();
        var frames = (int)(seconds / LevelHost.FrameDelta);
        for (var f = 0; f < frames && level.Phase == Phase.Run; f++)
        {
            if (NextGate(gates, player, level.Crowd.CharacterNumber, careful) is { } gate)
            {
                var dx = Vector3.Dot(gate.transform.position - player.position, player.right);
                x += Math.Clamp(dx * PixelsPerUnit, -MaxPixelsPerFrame, MaxPixelsPerFrame);
                if (x < width * 0.1f || x > width * 0.9f)
                {
                    // Out of room on the screen: lift the finger and put it down in the middle again.
                    Host.Input.ReleaseMouse();
                    Host.Step();
                    x = width / 2f;
                    Host.Input.SetMousePosition(new Vector2(x, y));
                    Host.Input.PressMouse();
                }

                Host.Input.SetMousePosition(new Vector2(x, y));
            }

            Host.Step();
        }

        Host.Input.ReleaseMouse();
        Host.Step();
        return level.Phase != Phase.Run;
    }

    /// <summary>Drags one character onto its twin while the board has a pair below the top level; gives the number of merges.</summary>
    public int MergePairs()
    {
        var merges = 0;
        while (FindPair(level.Board.mergeCells) is var (from, to) && merges < 30)
        {
            Drag(from.transform.position, to.transform.position);
            merges++;
        }

        return merges;
    }

    /// <summary>Buys normal characters of both kinds, cheaper first, while the coins last and a cell is free; gives the number bought.</summary>
    public int BuyWhilePossible()
    {
        var bought = 0;
        while (true)
        {
            var melee = LevelDI.GetAccumulatePrice(CharacterType.Melee);
            var range = LevelDI.GetAccumulatePrice(CharacterType.Range);
            var type = melee <= range ? CharacterType.Melee : CharacterType.Range;
            if (!CharacterPurchase.BuyWithCoins(type, 0, Math.Min(melee, range)))
                return bought;
            Host.Step();
            bought++;
        }
    }

    static ItemDoorRedBlue? NextGate(ItemDoorRedBlue[] gates, Transform player, int crowd, bool careful)
    {
        ItemDoorRedBlue? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var gate in gates)
        {
            if (!gate || gate.isActivated)
                continue;
            var ahead = Vector3.Dot(gate.transform.position - player.position, player.forward);
            if (ahead > -0.5f && ahead < best)
            {
                best = ahead;
                nearest = gate;
            }
        }

        if (nearest == null || nearest.nextDoor == null)
            return nearest;
        var here = After(nearest, crowd);
        var there = After(nearest.nextDoor, crowd);
        return (careful ? there > here : there < here) ? nearest.nextDoor : nearest;
    }

    /// <summary>The crowd's size after passing through the gate.</summary>
    static long After(ItemDoorRedBlue gate, int crowd) => gate.itemDoorCalculation switch
    {
        ItemDoorCalculation.Plus => crowd + gate.number,
        ItemDoorCalculation.Multiply => (long)crowd * gate.number,
        ItemDoorCalculation.Subtract => crowd - gate.number,
        ItemDoorCalculation.Divide => gate.number == 0 ? crowd : crowd / gate.number,
        _ => crowd,
    };

    static (MergeCellManager, MergeCellManager)? FindPair(List<MergeCellManager> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsEmpty || cells[i].characterLevel >= MergeController.maxCharacterLevel)
                continue;
            for (var j = i + 1; j < cells.Count; j++)
            {
                if (!cells[j].IsEmpty && cells[j].characterType == cells[i].characterType && cells[j].characterLevel == cells[i].characterLevel)
                    return (cells[i], cells[j]);
            }
        }

        return null;
    }

    /// <summary>A short press and release at a screen point.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Host.Input.SetMousePosition(screenPoint);
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }
}
