/*
 * Start calls InitMove, which kills any running sequence so that two chains never overlap; Slam
 * then raises and lowers one hammer and calls itself for the next on completion.
 */
using System.Numerics;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Two hammers that rise and slam down in turn.</summary>
public sealed class DoubleSlamHammer : Component
{
    public List<Transform> hammer = new();
    public List<float> hammerUpRotation = new() { 80f, -80f };
    public float slamDuration = 0.5f;

    Sequence? cycle;

    /// <summary>Starts the cycle again from its first hammer.</summary>
    public void InitMove()
    {
        cycle?.Kill();
        Slam(0);
    }

    protected override void Start() => InitMove();

    void Slam(int i)
    {
        if (!this || hammer.Count < 2 || hammerUpRotation.Count < 2 || !hammer[i % 2])
            return;
        // The parity of i picks hammer and angle together: by default 0 rises to 80 degrees, 1 to
        // -80, 2 is hammer 0 again.
        var h = hammer[i % 2];
        cycle = Tweens.Sequence();
        cycle.Append(h.DoLocalRotate(new Vector3(0f, 0f, hammerUpRotation[i % 2]), slamDuration).SetEase(Ease.Flash));
        cycle.Append(h.DoLocalRotate(Vector3.Zero, slamDuration).SetEase(Ease.Flash));
        cycle.OnComplete(() => Slam(i + 1));
    }
}
