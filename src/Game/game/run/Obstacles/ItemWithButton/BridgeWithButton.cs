/*
 * Start puts the colliders in the open-gap state; the first Activate swaps the two sets and starts
 * the bridges turning, and isActivated makes later presses do nothing.
 */
using System.Numerics;
using Engine;

namespace ObstacleBehaviourSystem.ItemWithButton;

/// <summary>A bridge that a button lowers over a gap; the killing colliders swap from the open gap to the bridge's own.</summary>
public sealed class BridgeWithButton : Component, IActivatedByButton
{
    public List<GameObject> triggerDeathNotActivated = new();
    public List<GameObject> triggerDeathActivated = new();
    public List<Transform> bridges = new();
    public float rotationActivated;
    public float appearDuration = 0.5f;
    public bool isActivated;

    public void Activate(GameObject presser)
    {
        if (isActivated)
            return;
        isActivated = true;
        SetAll(triggerDeathNotActivated, false);
        // The swap is immediate and does not wait for the turn of appearDuration seconds.
        SetAll(triggerDeathActivated, true);
        foreach (var bridge in bridges)
            bridge?.DoLocalRotate(new Vector3(rotationActivated, 0f, 0f), appearDuration);
    }

    protected override void Start()
    {
        // Sets both lists explicitly, so the starting state does not depend on how the objects
        // were left; null entries are skipped.
        SetAll(triggerDeathNotActivated, true);
        SetAll(triggerDeathActivated, false);
    }

    static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var o in objects)
            o?.SetActive(active);
    }
}
