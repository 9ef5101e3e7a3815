using Engine;

namespace Tavric.PoolSystem;

/// <summary>
/// A pool whose members are components of type <typeparamref name="TComp"/>, each on its own scene
/// object; activating a member activates its object. Made only by <see cref="PoolManager"/>.
/// </summary>
public sealed class Pool<TComp> : PoolBase<TComp>
    where TComp : Component
{
    Pool(PoolManager manager, object id, TComp model)
        : base(manager, id, model)
    {
    }

    internal static Pool<TComp> CreateInstance(PoolManager manager, object id, TComp? model)
    {
        if (!model)
            throw new ArgumentException("Model of pool cannot null");
        return new Pool<TComp>(manager, id, model!);
    }

    protected override GameObject ObjectOf(TComp member) => member.gameObject;

    protected override bool IsDestroyed(TComp member) => EngineObject.IsNullOrDestroyed(member) || !member.gameObject.IsAlive;
}
