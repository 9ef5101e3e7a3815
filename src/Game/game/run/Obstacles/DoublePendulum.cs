/*
 * Start calls InitMove, and from there Swing keeps itself going: each sequence moves one pendulum
 * out and back, then its completion starts the next call.
 */
using System.Numerics;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Two pendulums that swing out in turn, to opposite sides.</summary>
public sealed class DoublePendulum : Component
{
    public List<Transform> pendulums = new();
    public float swingDuration = 0.8f;
    public float pendulumUpZAngle = 90f;

    Sequence? cycle;

    /// <summary>Starts the cycle again from its first swing.</summary>
    public void InitMove()
    {
        cycle?.Kill();
        Swing(0, -1f);
    }

    protected override void Start() => InitMove();

    void Swing(int i, float direction)
    {
        // The chain ends here once the component or the next pendulum is gone.
        if (!this || pendulums.Count < 2 || !pendulums[i % 2])
            return;
        var pendulum = pendulums[i % 2];
        cycle = Tweens.Sequence();
        cycle.Append(pendulum.DoRotate(new Vector3(0f, 0f, direction * pendulumUpZAngle), swingDuration).SetEase(Ease.Flash));
        cycle.Append(pendulum.DoRotate(Vector3.Zero, swingDuration).SetEase(Ease.Flash));
        // With the defaults, pendulum 0 goes to -90 degrees, then pendulum 1 to +90, then 0 to -90
        // again.
        cycle.OnComplete(() => Swing(i + 1, -direction));
    }
}
