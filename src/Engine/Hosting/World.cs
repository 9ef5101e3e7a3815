/*
 * Holds one host's state and carries out object destruction. ScheduleDestroy only records a
 * request; FlushDestroys moves due requests into the queue and drains it through DestroyNow, which
 * can also be called directly. A game object is deactivated, torn down from its deepest children
 * upward, then unlinked from its parent or scene. Liveness checks make repeated requests for one
 * object harmless.
 */
namespace Engine;

/// <summary>Everything one running host owns: clocks, scenes, lifecycle, routines, systems, templates.</summary>
internal sealed class World
{
    readonly List<(EngineObject obj, float due)> delayedDestroys = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<EngineObject> destroyBatch = new();
    bool destroyedSinceFlush;

    public World(EngineHost host)
    {
        Host = host;
        // Lifecycle and SceneRegistry receive this world half-built: the property initialisers
        // have run, but Systems is still null, so their constructors must not use it.
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneRegistry(this);
        Systems = new SystemRegistry();
    }

    public EngineHost Host { get; }

    public Clock Clock { get; } = new();

    public Lifecycle Lifecycle { get; }

    public SceneRegistry Scenes { get; }

    public CoroutineScheduler Coroutines { get; } = new();

    public SystemRegistry Systems { get; }

    public TemplateRegistry Templates { get; } = new();

    public bool InFrame { get; set; }

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A delay of 2 at Clock.Time 10 gives due 12, so the first flush at time 12 or later
        // destroys the object. Zero or negative delays go to the next flush.
        if (delay > 0f)
            delayedDestroys.Add((obj, Clock.Time + delay));
        else if (!destroyQueue.Contains(obj))
            destroyQueue.Add(obj);
    }

    /// <summary>End of frame: destroys what was asked this frame and what has come due.</summary>
    public void FlushDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Clock.Time >= delayedDestroys[i].due)
            {
                destroyQueue.Add(delayedDestroys[i].obj);
                delayedDestroys.RemoveAt(i);
            }
        }

        // Destroying may ask for more destroys (OnDestroy code); those run in the same flush.
        while (destroyQueue.Count > 0)
        {
            // Iterates over a copy, since OnDestroy code may add to destroyQueue, and changing a
            // list during its foreach throws.
            destroyBatch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in destroyBatch)
                DestroyNow(obj);
            destroyBatch.Clear();
        }

        // DestroyNow sets the flag even outside a flush, so direct destroys are also reported
        // here, with one event per flush.
        if (!destroyedSinceFlush)
            return;
        destroyedSinceFlush = false;
        SceneManager.RaiseObjectsDestroyed();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive)
            return;
        destroyedSinceFlush = true;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                Lifecycle.Teardown(c);
                c.gameObject.DetachComponent(c);
                c.MarkDestroyed();
                break;
            default:
                obj.MarkDestroyed();
                break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        if (!go.IsAlive)
            return;
        var wasActive = go.activeInHierarchy;
        if (wasActive && !go.IsTemplate)
        {
            // Deactivate first so the whole subtree gets OnDisable before anything is destroyed.
            go.SetActiveSelfRaw(false);
            Lifecycle.RefreshActive(go);
        }

        TeardownTree(go);
        var t = go.transform;
        if (t.parent == null)
            Scenes.RemoveRoot(go);
        else
            t.DetachFromParentRaw();
    }

    void TeardownTree(GameObject go)
    {
        // Copies the children so the loop doesn't depend on the live collection.
        foreach (var child in go.transform.Children.ToArray())
            TeardownTree(child.gameObject);
        for (var i = go.components.Count - 1; i >= 0; i--)
        {
            var c = go.components[i];
            if (!go.IsTemplate)
                Lifecycle.Teardown(c);
            c.MarkDestroyed();
        }

        go.MarkDestroyed();
    }

    /// <summary>
    /// Systems go last, so they stay registered while scenes and templates are cleared.
    /// </summary>
    public void Shutdown()
    {
        Coroutines.Clear();
        Scenes.DestroyAll();
        Templates.Clear(this);
        Systems.DisposeAll();
    }
}
