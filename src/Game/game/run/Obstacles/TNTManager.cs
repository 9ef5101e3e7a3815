using CollectSystem;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>A group of bombs: once a button has revealed them, the first character to reach the group sets them all off.</summary>
public sealed class TNTManager : Component, ITriggerable
{
    public List<TNT> listTNT = new();
    public bool bombShowed;
    public bool isActivated;

    public void Activate(TriggerInfo info)
    {
        if (!bombShowed || isActivated)
            return;
        isActivated = true;
        foreach (var bomb in listTNT)
        {
            if (bomb)
                bomb.Explode();
        }
    }
}
