using Engine;

namespace Tavric.PoolSystem;

/// <summary>
/// The registry of object pools, keyed by an id of any kind (a text id is lower-cased). It lives on a
/// scene object "Pool Manager" of the scene that first needed it, times the pools' delayed returns,
/// and after each scene load forgets pools whose model is gone and members destroyed behind a pool's back.
/// </summary>
public sealed class PoolManager : Component
{
    static PoolManager? instance;

    readonly Dictionary<object, IPoolMaintainable> dictPool = new();
    readonly Dictionary<EngineObject, ActionDelayData> dictActionDelayTimeScale = new();
    readonly Dictionary<EngineObject, ActionDelayData> dictActionDelayRealtime = new();
    readonly Dictionary<EngineObject, ActionDelayData> dictActionDelayTimeScaleNeedInvoked = new();
    readonly Dictionary<EngineObject, ActionDelayData> dictActionDelayRealtimeNeedInvoked = new();
    readonly List<object> purgeScratch = new();

    /// <summary>The live registry; made, on a new scene object, when there is none.</summary>
    public static PoolManager Instance
    {
        get
        {
            if (!instance)
                new GameObject("Pool Manager").AddComponent<PoolManager>();
            return instance!;
        }
    }

    public Pool CreatePool(object? id, GameObject? model) => Register(id, model, Pool.CreateInstance);

    public Pool<TComp> CreatePool<TComp>(object? id, TComp? model)
        where TComp : Component => Register(id, model, Pool<TComp>.CreateInstance);

    /// <summary>The scene-object pool under the id, or none.</summary>
    public Pool? GetPool(object? id) => Find<Pool>(id);

    /// <summary>The component pool under the id, or none.</summary>
    public Pool<TComp>? GetPool<TComp>(object? id)
        where TComp : Component => Find<Pool<TComp>>(id);

    public Pool GetOrCreatePool(object? id, GameObject? model) => GetPool(id) ?? CreatePool(id, model);

    public Pool<TComp> GetOrCreatePool<TComp>(object? id, TComp? model)
        where TComp : Component => GetPool<TComp>(id) ?? CreatePool(id, model);

    /// <summary>Files a delayed return; a second one for the same member on the same clock replaces the first.</summary>
    internal void AddActionDelay(EngineObject member, ActionDelayData data, bool timeScale)
    {
        var map = timeScale ? dictActionDelayTimeScale : dictActionDelayRealtime;
        if (map.ContainsKey(member))
            Debug.LogWarning("Pool member " + member.name + " already waits for a delayed return; the new delay replaces it", member);
        map[member] = data;
    }

    internal void RemoveActionDelay(EngineObject member)
    {
        dictActionDelayTimeScale.Remove(member);
        dictActionDelayRealtime.Remove(member);
    }

    /// <summary>Forgets the live registry, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance != this)
            return;
        instance = null;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Update()
    {
        RunDueReturns(dictActionDelayTimeScale, dictActionDelayTimeScaleNeedInvoked, Time.time);
        RunDueReturns(dictActionDelayRealtime, dictActionDelayRealtimeNeedInvoked, Time.unscaledTime);
    }

    static void RunDueReturns(Dictionary<EngineObject, ActionDelayData> waiting, Dictionary<EngineObject, ActionDelayData> due, float now)
    {
        if (waiting.Count == 0)
            return;
        foreach (var (member, data) in waiting)
        {
            if (now - data.timeStart >= data.delay)
                due[member] = data;
        }

        foreach (var (member, data) in due)
        {
            waiting.Remove(member);
            try
            {
                data.action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        due.Clear();
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        foreach (var (poolId, pool) in dictPool)
        {
            if (pool.IsModelNull)
                purgeScratch.Add(poolId);
            else
                pool.CheckAndRemoveAllNullObject();
        }

        if (purgeScratch.Count == 0)
            return;
        foreach (var poolId in purgeScratch)
            dictPool.Remove(poolId);
        Debug.Log("PoolManager remove pool has model null: " + purgeScratch.Count);
        purgeScratch.Clear();
    }

    TPool Register<TPool, TModel>(object? id, TModel? model, Func<PoolManager, object, TModel?, TPool> create)
        where TPool : IPoolMaintainable
        where TModel : EngineObject
    {
        var key = Key(id);
        if (!model)
            throw new ArgumentException("Pool model cannot null");
        if (dictPool.ContainsKey(key))
            throw new ArgumentException("Storage already exists!");
        var pool = create(this, key, model);
        dictPool.Add(key, pool);
        return pool;
    }

    TPool? Find<TPool>(object? id)
        where TPool : class, IPoolMaintainable
    {
        if (!dictPool.TryGetValue(Key(id), out var pool))
            return null;
        return pool as TPool ?? throw new ArgumentException("PoolStorage type not correct");
    }

    static object Key(object? id) => id switch
    {
        null => throw new ArgumentException("Pool id cannot null"),
        string text => text.ToLowerInvariant(),
        _ => id,
    };
}
