using Engine;
using LevelSystem;

namespace CollectSystem;

/// <summary>A key on the road: the first contact, by anything, collects it.</summary>
public sealed class KeyTriggerable : Component, ITriggerable
{
    public ParticleSystem? collectVfx;
    public GameObject? key;
    public bool isCollected;

    public void Activate(TriggerInfo info)
    {
        if (isCollected)
            return;
        isCollected = true;
        GameLinks.LevelFlow.Target?.OnKeyCollected(1);
        collectVfx?.Play();
        key?.SetActive(false);
    }
}
