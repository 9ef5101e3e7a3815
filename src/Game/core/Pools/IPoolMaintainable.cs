namespace Tavric.PoolSystem;

/// <summary>What the pool registry needs of a pool of either kind to keep it clean after a scene load.</summary>
public interface IPoolMaintainable
{
    bool IsModelNull { get; }

    void CheckAndRemoveAllNullObject();
}
