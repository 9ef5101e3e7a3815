namespace CollectSystem;

/// <summary>A road piece that reacts when a crowd character touches it.</summary>
public interface ITriggerable
{
    void Activate(TriggerInfo info);
}
