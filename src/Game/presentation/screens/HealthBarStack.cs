using CharacterSystem;
using CombatSystem;
using Engine;

namespace UI;

/// <summary>
/// Keeps the battle's health bars apart on the screen: where fighters crowd around one opponent, a bar
/// that would cover another is lifted above it, lowest on the screen first, until every bar stands clear.
/// </summary>
public sealed class HealthBarStack : Component
{
    /// <summary>The space left between two stacked bars, in bar thicknesses.</summary>
    const float Gap = 0.35f;

    /// <summary>An overlap smaller than this, in pixels, is rounding: a bar set just clear of another stays.</summary>
    const float Touch = 0.01f;

    static readonly Comparison<Bar> LowestFirst = (a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x);

    readonly List<Bar> bars = new();
    CombatController? combat;

    protected override void Awake() => combat = GetComponent<CombatController>();

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (combat == null || camera == null || !camera)
            return;
        bars.Clear();
        Collect(combat.listPlayerCharacter, camera);
        Collect(combat.listEnemyCharacter, camera);
        bars.Sort(LowestFirst);
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            bar.lift = Clearance(i, bar);
            bars[i] = bar;
            bar.canvas.Raise(bar.lift / bar.pixelsPerUnit, camera);
        }
    }

    void Collect(List<Character> side, Camera camera)
    {
        var tan = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        foreach (var character in side)
        {
            if (character == null || !character)
                continue;
            var holder = character.GetComponent<CharacterCombat>()?.healthBarCanvas;
            var canvas = holder != null && holder.activeInHierarchy ? holder.GetComponent<CharacterCanvas>() : null;
            if (canvas == null || !canvas.HasBar)
                continue;
            var screen = camera.WorldToScreenPoint(canvas.BarCentre(camera.transform));
            if (!(screen.Z > 0f) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
                continue;
            var pixelsPerUnit = Screen.height / (2f * screen.Z * tan);
            var size = canvas.BarSize * pixelsPerUnit;
            bars.Add(new Bar(canvas, screen.X, screen.Y, size.X, size.Y * (1f + Gap), pixelsPerUnit));
        }
    }

    /// <summary>How far up, in pixels, the bar must go to clear every bar placed before it.</summary>
    float Clearance(int index, Bar bar)
    {
        var lift = 0f;

        // Each pass lifts the bar over at least one more of those before it, so as many passes as there are bars do.
        for (var (moved, pass) = (true, 0); moved && pass <= index; pass++)
        {
            moved = false;
            for (var j = 0; j < index; j++)
            {
                var other = bars[j];
                var top = other.y + other.lift;
                var y = bar.y + lift;
                if (MathF.Abs(other.x - bar.x) >= ((other.width + bar.width) / 2f) - Touch || MathF.Abs(top - y) >= ((other.height + bar.height) / 2f) - Touch)
                    continue;
                lift = top + ((other.height + bar.height) / 2f) - bar.y;
                moved = true;
            }
        }

        return lift;
    }

    record struct Bar(CharacterCanvas canvas, float x, float y, float width, float height, float pixelsPerUnit)
    {
        public float lift;
    }
}
