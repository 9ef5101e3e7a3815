/*
 * Start launches one coroutine that repeats rest, shrink and grow until the spike transform is
 * gone, waiting for each scale tween to end before the next step.
 */
using System.Collections;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>A spiked sphere that pulls its spikes in, harmless, and pushes them out again, every 1.5 s.</summary>
public sealed class ImmobileSphere : Component
{
    const float RestSeconds = 1.5f;

    public Transform? spike;
    public GameObject? spikeDamage;
    public float spikeInDuration = 0.3f;
    public float spikeOutDuration = 0.2f;

    protected override void Start() => StartCoroutine(SpikeTimeline());

    IEnumerator SpikeTimeline()
    {
        while (spike)
        {
            yield return new WaitForSecondsRealtime(RestSeconds);
            // Damage goes off before the spikes shrink and comes back on before they grow, so the
            // sphere already harms while they emerge.
            spikeDamage?.SetActive(false);
            var tween = spike!.DoScale(0f, spikeInDuration);
            yield return new WaitWhile(() => tween.IsActive());
            spikeDamage?.SetActive(true);
            tween = spike!.DoScale(1f, spikeOutDuration);
            yield return new WaitWhile(() => tween.IsActive());
        }
    }
}
