using Engine;

namespace ObstacleBehaviourSystem.ItemWithButton;

/// <summary>Something a floor button sets off; it gets the object whose collider pressed the button.</summary>
public interface IActivatedByButton
{
    void Activate(GameObject presser);
}
