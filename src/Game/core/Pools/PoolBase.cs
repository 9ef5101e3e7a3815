using System.Numerics;
using Engine;

namespace Tavric.PoolSystem;

/// <summary>
/// A pool of clones of one model. Hands out the oldest idle member (or a new clone) and takes members
/// back by deactivating them; members destroyed behind its back are forgotten when met.
/// </summary>
public abstract class PoolBase<TMember> : IPoolMaintainable
    where TMember : EngineObject
{
    readonly Dictionary<TMember, LinkedListNode<TMember>> listAll = new();
    readonly LinkedList<TMember> listNotUsing = new();
    readonly LinkedList<TMember> listUsing = new();
    Transform? parentWhenInstantiate;

    private protected PoolBase(PoolManager manager, object id, TMember model)
    {
        this.manager = manager;
        this.id = id;
        Model = model;
    }

    public PoolManager manager { get; }

    /// <summary>The pool's id; lower-cased when it is a text.</summary>
    public object id { get; }

    public TMember Model { get; }

    public int CountAll => listAll.Count;

    public int CountUsing => listUsing.Count;

    public int CountNotUsing => listNotUsing.Count;

    public bool IsModelNull => IsDestroyed(Model);

    /// <summary>Hands out a member with its object's active state set to <paramref name="active"/>.</summary>
    public TMember GetOut(bool active)
    {
        while (listNotUsing.First is { } node)
        {
            listNotUsing.RemoveFirst();
            var member = node.Value;
            if (IsDestroyed(member))
            {
                listAll.Remove(member);
                continue;
            }

            listUsing.AddLast(node);
            ObjectOf(member).SetActive(active);
            manager.RemoveActionDelay(member);
            return member;
        }

        var clone = Clone();
        listAll.Add(clone, listUsing.AddLast(clone));
        ObjectOf(clone).SetActive(active);
        return clone;
    }

    public TMember GetOut() => GetOut(true);

    /// <summary>Hands out an active member re-parented under <paramref name="parent"/>, keeping its world placement.</summary>
    public TMember GetOut(Transform parent)
    {
        var member = GetOut(true);
        ObjectOf(member).transform.SetParent(parent, true);
        return member;
    }

    public TMember GetOut(Vector3 position)
    {
        var member = GetOut(true);
        ObjectOf(member).transform.position = position;
        return member;
    }

    public TMember GetOut(Vector3 position, Quaternion rotation)
    {
        var member = GetOut(true);
        var transform = ObjectOf(member).transform;
        transform.position = position;
        transform.rotation = rotation;
        return member;
    }

    public TMember GetOut(Vector3 position, Quaternion rotation, Transform parent)
    {
        var member = GetOut(position, rotation);
        ObjectOf(member).transform.SetParent(parent, true);
        return member;
    }

    /// <summary>Takes a member back at once; false when it is not a member in use (a destroyed one is forgotten).</summary>
    public bool PutIn(TMember member)
    {
        if (member is null || !listAll.TryGetValue(member, out var node) || node.List != listUsing)
            return false;
        listUsing.Remove(node);
        if (IsDestroyed(member))
        {
            listAll.Remove(member);
            return false;
        }

        listNotUsing.AddLast(node);
        ObjectOf(member).SetActive(false);
        manager.RemoveActionDelay(member);
        return true;
    }

    /// <summary>Takes the member back after <paramref name="delay"/> seconds of game time (<paramref name="timeScale"/> true) or real time.</summary>
    public void PutIn(TMember member, float delay, bool timeScale)
    {
        var now = timeScale ? Time.time : Time.unscaledTime;
        manager.AddActionDelay(member, new ActionDelayData(now, delay, () => PutIn(member)), timeScale);
    }

    /// <summary>Makes idle clones until the pool holds <paramref name="number"/> members.</summary>
    public void Prewarm(int number)
    {
        for (var i = listAll.Count; i < number; i++)
        {
            var clone = Clone();
            ObjectOf(clone).SetActive(false);
            listAll.Add(clone, listNotUsing.AddLast(clone));
        }
    }

    /// <summary>Destroys idle members, the latest returned first, until the pool holds <paramref name="number"/> members or no idle one is left.</summary>
    public void Shrink(int number)
    {
        while (listAll.Count > number && listNotUsing.Last is { } node)
        {
            listNotUsing.RemoveLast();
            listAll.Remove(node.Value);
            if (!IsDestroyed(node.Value))
                EngineObject.Destroy(ObjectOf(node.Value));
        }
    }

    public void SetParentWhenInstantiate(Transform? parent) => parentWhenInstantiate = parent;

    /// <summary>Forgets every member, destroying their objects first when <paramref name="destroyObjects"/> is true.</summary>
    public void RemoveAll(bool destroyObjects)
    {
        if (destroyObjects)
        {
            foreach (var member in listAll.Keys)
            {
                if (!IsDestroyed(member))
                    EngineObject.Destroy(ObjectOf(member));
            }
        }

        listAll.Clear();
        listUsing.Clear();
        listNotUsing.Clear();
    }

    public void CheckAndRemoveAllNullObject()
    {
        RemoveDestroyed(listUsing, "Pool(listUsing) remove all null object count: ");
        RemoveDestroyed(listNotUsing, "Pool(listNotUsing) remove all null object count: ");
    }

    /// <summary>The scene object that carries a member.</summary>
    protected abstract GameObject ObjectOf(TMember member);

    /// <summary>True when the member (or, for a component, its object) has been destroyed.</summary>
    protected abstract bool IsDestroyed(TMember member);

    TMember Clone() => EngineObject.Instantiate(Model, parentWhenInstantiate);

    void RemoveDestroyed(LinkedList<TMember> list, string message)
    {
        var removed = 0;
        var node = list.First;
        while (node != null)
        {
            var next = node.Next;
            if (IsDestroyed(node.Value))
            {
                list.Remove(node);
                listAll.Remove(node.Value);
                removed++;
            }

            node = next;
        }

        if (removed > 0)
            Debug.Log(message + removed, Model);
    }
}
