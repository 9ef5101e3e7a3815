using System.Numerics;
using Engine;

namespace CollectSystem;

/// <summary>Snapping jaws: the first character to step in is caught as the two halves swing shut.</summary>
public sealed class OneTimeTrap : Component, ITriggerable
{
    const float SnapDuration = 0.1f;

    public Transform? leftTrap;
    public Transform? rightTrap;
    public Vector3 trapActivatedAngle;
    public bool isActivated;

    public void Activate(TriggerInfo info)
    {
        if (isActivated || !ContactLookup.TryGetCrowdMember(info, out var character, out var crowd))
            return;
        leftTrap?.DoLocalRotate(-trapActivatedAngle, SnapDuration, RotateMode.LocalAxisAdd);
        rightTrap?.DoLocalRotate(trapActivatedAngle, SnapDuration, RotateMode.LocalAxisAdd);
        crowd.DestroyOneParticularCharacter(character, true);
        isActivated = true;
    }
}
