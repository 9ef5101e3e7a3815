using System.Numerics;
using Engine;

namespace UI;

/// <summary>
/// Turns the wheel's slots and studs with <see cref="wheel"/>, the invisible transform the spin rotates: the
/// canvas draws every rectangle upright, so the drawn wheel stays still and each child in <see cref="orbiting"/>
/// is placed on its circle at its own angle plus the wheel's z angle, every frame. Angles run clockwise
/// from the top, where the pointer stands.
/// </summary>
public sealed class SpinWheelLayout : Component
{
    public Transform? wheel;
    public List<RectTransform> orbiting = new();
    public List<float> baseAngles = new();
    public List<float> radii = new();

    public void Add(RectTransform child, float baseAngle, float radius)
    {
        orbiting.Add(child);
        baseAngles.Add(baseAngle);
        radii.Add(radius);
    }

    protected override void LateUpdate()
    {
        // The wheel turns forwards (z grows), which carries the slots clockwise past the pointer.
        if (!wheel)
            return;
        var turn = wheel!.localEulerAngles.Z;
        for (var i = 0; i < orbiting.Count; i++)
        {
            var radians = (baseAngles[i] - turn) * MathF.PI / 180f;
            orbiting[i].anchoredPosition = new Vector2(MathF.Sin(radians), MathF.Cos(radians)) * radii[i];
        }
    }
}
