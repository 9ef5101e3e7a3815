using System.Numerics;
using Engine;

namespace Game.Tests.Level;

/// <summary>
/// Scripted hands for a booted game scene: drags on the board between world points and presses at
/// screen points, through the host's mouse as a player's finger would.
/// </summary>
internal sealed class Autoplay
{
    const int DragFrames = 6;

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
