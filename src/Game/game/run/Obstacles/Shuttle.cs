using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>The back-and-forth of the shuttling hazards: to value i, then to value (i + 1) mod 2, for as long as the owner lives.</summary>
static class Shuttle
{
    public static void Run(Component owner, Transform? target, List<float> endValues, float duration, int i, Func<Transform, float, float, Tweener> move)
    {
        if (!owner || !target || endValues.Count < 2)
            return;
        move(target!, endValues[i], duration)
            .SetEase(Ease.Flash)
            .OnComplete(() => Run(owner, target, endValues, duration, (i + 1) % 2, move));
    }
}
