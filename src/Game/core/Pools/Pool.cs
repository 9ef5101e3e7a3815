/*
 * Supplies the shared pool logic with its two type-specific answers for bare scene objects, where
 * member and carrying object are the same.
 */
using Engine;

namespace Tavric.PoolSystem;

/// <summary>A pool whose members are scene objects. Made only by <see cref="PoolManager"/>.</summary>
public sealed class Pool : PoolBase<GameObject>
{
    Pool(PoolManager manager, object id, GameObject model)
        : base(manager, id, model)
    {
    }

    internal static Pool CreateInstance(PoolManager manager, object id, GameObject? model)
    {
        // Catches a destroyed model as well as null, since either converts to false.
        if (!model)
            throw new ArgumentException("Model of pool cannot null");
        return new Pool(manager, id, model!);
    }

    protected override GameObject ObjectOf(GameObject member) => member;

    /// <summary>
    /// One check suffices here, as no separate carrier can die.
    /// </summary>
    protected override bool IsDestroyed(GameObject member) => EngineObject.IsNullOrDestroyed(member);
}
