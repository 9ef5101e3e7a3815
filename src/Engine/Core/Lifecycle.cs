/*
 * Turns changes in a component's state into lifecycle calls and runs the per-frame passes.
 * CallbackCache finds by reflection which optional methods a type overrides, and Enable uses those
 * flags to enter the component in up to three UpdateLists. Adding a component, toggling it or
 * changing an object's active state leads to AwakeAndEnable or Disable; Enable also queues
 * components whose Start has not run. RunPendingStarts drains that queue, and it has to run before
 * a pass can reach a new component, because Run skips those not yet started. User code can
 * re-enter at nearly any call, so flags are set before calls and lists tolerate changes while
 * being walked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which optional lifecycle calls a component type overrides, so the frame skips the rest.</summary>
[Flags]
internal enum Callbacks
{
    /// <summary>
    /// Each flag is its own bit, so a type overriding Update and OnDisable gets 1 | 64 = 65. Awake,
    /// Start and OnDestroy have no bit because Lifecycle calls them without checking for an
    /// override.
    /// </summary>
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Quit = 16,
    Enable = 32,
    Disable = 64,
}

internal static class CallbackCache
{
    static readonly ConcurrentDictionary<Type, Callbacks> Cache = new();

    /// <summary>
    /// Reflection is slow, so its result is kept per type; the Component constructor asks for it on
    /// each new instance.
    /// </summary>
    public static Callbacks Of(Type type) => Cache.GetOrAdd(type, Scan);

    static Callbacks Scan(Type type)
    {
        var result = Callbacks.None;
        if (Overrides(type, "Update"))
            result |= Callbacks.Update;
        if (Overrides(type, "LateUpdate"))
            result |= Callbacks.LateUpdate;
        if (Overrides(type, "FixedUpdate"))
            result |= Callbacks.FixedUpdate;
        if (Overrides(type, "OnApplicationPause", typeof(bool)))
            result |= Callbacks.Pause;
        if (Overrides(type, "OnApplicationQuit"))
            result |= Callbacks.Quit;
        if (Overrides(type, "OnEnable"))
            result |= Callbacks.Enable;
        if (Overrides(type, "OnDisable"))
            result |= Callbacks.Disable;
        return result;
    }

    static bool Overrides(Type type, string method, params Type[] args)
    {
        // The lookup yields the most derived version, so an override inherited from an
        // intermediate base class counts too. Passing the exact parameter types keeps an overload
        // with other parameters from matching. The names are plain strings, so renaming a method
        // on Component must be matched in Scan.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A list of components called every frame; slots freed during a pass are compacted after it.</summary>
internal sealed class UpdateList
{
    readonly List<Component?> slots = new();
    readonly int kind;
    /// <summary>
    /// True when a removal has left a null slot, so that Compact costs nothing otherwise.
    /// </summary>
    bool holes;

    public UpdateList(int kind) => this.kind = kind;

    public int Count => slots.Count;

    public void Add(Component c)
    {
        if (GetSlot(c) >= 0)
            return;
        // The slot index is stored on the component itself, which makes the duplicate check and
        // removal constant time. It must equal the position in the list.
        SetSlot(c, slots.Count);
        slots.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = GetSlot(c);
        if (slot < 0)
            return;
        // The slot is emptied rather than removed, since shifting later entries during a pass
        // would make Run skip one.
        slots[slot] = null;
        SetSlot(c, -1);
        holes = true;
    }

    public Component? this[int index] => slots[index];

    public void Compact()
    {
        if (!holes)
            return;
        // Slides live entries down in order and rewrites their stored slots. With [A, null, B], A
        // stays at 0, B moves to 1, and the one leftover entry at index 2 is cut off.
        var write = 0;
        for (var read = 0; read < slots.Count; read++)
        {
            var c = slots[read];
            if (c == null)
                continue;
            slots[write] = c;
            SetSlot(c, write);
            write++;
        }

        slots.RemoveRange(write, slots.Count - write);
        holes = false;
    }

    /// <summary>
    /// Kinds 0, 1 and 2 each use their own field, so one component can sit in all three lists at
    /// once.
    /// </summary>
    int GetSlot(Component c) => kind switch
    {
        0 => c.updateSlot,
        1 => c.lateUpdateSlot,
        _ => c.fixedUpdateSlot,
    };

    void SetSlot(Component c, int value)
    {
        switch (kind)
        {
            case 0: c.updateSlot = value; break;
            case 1: c.lateUpdateSlot = value; break;
            default: c.fixedUpdateSlot = value; break;
        }
    }
}

/// <summary>Runs the lifecycle calls of every live component of one world.</summary>
internal sealed class Lifecycle
{
    readonly World world;
    readonly UpdateList updates = new(0);
    readonly UpdateList lateUpdates = new(1);
    readonly UpdateList fixedUpdates = new(2);
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<Component> broadcast = new();
    readonly List<GameObject> applyStack = new();

    public Lifecycle(World world) => this.world = world;

    public int UpdateCount => updates.Count;

    public void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.IsTemplate || !go.activeInHierarchy)
            return;
        AwakeAndEnable(c);
    }

    /// <summary>Awake (once) and OnEnable for a component whose object is active.</summary>
    public void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            // Set before the call, so an Awake that toggles its own component or object does not
            // run Awake again.
            c.awoken = true;
            c.gameObject.Awoken = true;
            Guard(c, static x => x.CallAwake());
        }

        // Checked after Awake, which may have destroyed or disabled the component or deactivated
        // its object. A disabled component thus gets Awake but no OnEnable.
        if (c.IsAlive && c.enabled && c.gameObject.activeInHierarchy)
            Enable(c);
    }

    public void OnEnabledChanged(Component c)
    {
        var go = c.gameObject;
        if (go.IsTemplate || !go.activeInHierarchy)
            return;
        if (c.enabled)
            AwakeAndEnable(c);
        else if (c.enabledCalled)
            Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the calls that follow.</summary>
    public void RefreshActive(GameObject go)
    {
        var parent = go.transform.parent;
        var shouldBeActive = go.activeSelf && (parent == null || parent.gameObject.activeInHierarchy);
        if (go.activeInHierarchy == shouldBeActive)
            return;
        Apply(go, shouldBeActive);
    }

    void Apply(GameObject go, bool active)
    {
        if (go.activeInHierarchy == active)
            return;
        // Updated before any callback, so user code sees the new state and a nested refresh to the
        // same state returns early.
        go.activeInHierarchy = active;
        if (!go.IsTemplate)
        {
            if (active)
            {
                // Indexed because Awake or OnEnable may add components, which would break a
                // foreach. One added here has already been handled by OnComponentAdded, and the
                // repeat visit does nothing if it is enabled.
                for (var i = 0; i < go.components.Count; i++)
                    AwakeAndEnable(go.components[i]);
            }
            else
            {
                world.Coroutines.StopAllOnObject(go);
                for (var i = 0; i < go.components.Count; i++)
                {
                    var c = go.components[i];
                    if (c.enabledCalled)
                        Disable(c);
                }
            }
        }

        // A copy, since the calls below may reparent children: on one shared stack, so a crowd changing
        // state does not allocate. A child that would not change (an inactive one under a parent going
        // active or inactive) is left out; any later change to it goes through its own refresh.
        var transform = go.transform;
        // Nested calls push above this point and trim back to it. If this level holds entries 0 to
        // 2, a child's call starts at 3 and leaves the count at 3 again.
        var start = applyStack.Count;
        for (var i = 0; i < transform.childCount; i++)
        {
            // A child switched off itself stays off whichever way its parent goes.
            var t = transform.GetChild(i);
            if (!t.selfActive)
                continue;
            var child = t.gameObject;
            if (child.activeInHierarchy == active)
                continue;
            applyStack.Add(child);
        }

        var end = applyStack.Count;
        try
        {
            for (var i = start; i < end; i++)
            {
                // A child that a call above moved elsewhere was refreshed under its new parent.
                var child = applyStack[i];
                // The child's own flag is read again, since an earlier call may have switched it
                // off after it was collected.
                if (child.transform.parent == transform)
                    Apply(child, active && child.activeSelf);
            }
        }
        finally
        {
            applyStack.RemoveRange(start, end - start);
        }
    }

    void Enable(Component c)
    {
        if (c.enabledCalled)
            return;
        // The flag and the list entries come before OnEnable, so an OnEnable that disables its own
        // component finds a complete registration to undo.
        c.enabledCalled = true;
        var flags = c.Hooks;
        if ((flags & Callbacks.Update) != 0)
            updates.Add(c);
        if ((flags & Callbacks.LateUpdate) != 0)
            lateUpdates.Add(c);
        if ((flags & Callbacks.FixedUpdate) != 0)
            fixedUpdates.Add(c);
        // Disable does not take the component out of this queue, so toggling before Start can
        // queue it twice; the started check in RunPendingStarts drops the second entry.
        if (!c.started)
            pendingStart.Add(c);

        // A pooled figure is mostly transforms and parts with nothing to do here.
        if ((flags & Callbacks.Enable) != 0)
            Guard(c, static x => x.CallOnEnable());
    }

    void Disable(Component c)
    {
        if (!c.enabledCalled)
            return;
        c.enabledCalled = false;
        var flags = c.Hooks;
        if ((flags & Callbacks.Update) != 0)
            updates.Remove(c);
        if ((flags & Callbacks.LateUpdate) != 0)
            lateUpdates.Remove(c);
        if ((flags & Callbacks.FixedUpdate) != 0)
            fixedUpdates.Remove(c);
        if ((flags & Callbacks.Disable) != 0)
            Guard(c, static x => x.CallOnDisable());
    }

    /// <summary>OnDisable and OnDestroy for a component that is going away.</summary>
    public void Teardown(Component c)
    {
        world.Coroutines.StopAll(c);
        if (c.enabledCalled)
            Disable(c);
        // A component whose object was never active got no Awake, and so gets no OnDestroy.
        if (c.awoken)
            Guard(c, static x => x.CallOnDestroy());
    }

    public void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            // Start may enable further components, which adds to pendingStart, so a separate batch
            // is walked. The outer loop repeats until nothing is queued, letting those newcomers
            // start in the same call.
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                if (c.started || !c.isActiveAndEnabled)
                    continue;
                c.started = true;
                Guard(c, static x => x.CallStart());
            }

            startBatch.Clear();
        }

        // Components disabled before their Start ran wait for their next OnEnable.
    }

    public void RunUpdate() => Run(updates, 0);

    public void RunLateUpdate() => Run(lateUpdates, 1);

    public void RunFixedUpdate() => Run(fixedUpdates, 2);

    void Run(UpdateList list, int kind)
    {
        // Fixed up front, so components added during the pass wait for the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.started || !c.isActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case 0: c.CallUpdate(); break;
                    case 1: c.CallLateUpdate(); break;
                    default: c.CallFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, c);
            }
        }

        list.Compact();
    }

    /// <summary>Calls OnApplicationPause or OnApplicationQuit on every active component that has it.</summary>
    public void Broadcast(Callbacks which, bool paused)
    {
        broadcast.Clear();
        world.Scenes.CollectActiveComponents(broadcast, which);
        foreach (var c in broadcast)
        {
            // An earlier handler in this same broadcast may have disabled or destroyed a component
            // collected before it.
            if (!c.isActiveAndEnabled)
                continue;
            try
            {
                if (which == Callbacks.Pause)
                    c.CallOnApplicationPause(paused);
                else
                    c.CallOnApplicationQuit();
            }
            catch (Exception e)
            {
                Debug.LogException(e, c);
            }
        }

        broadcast.Clear();
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so one failing component does not cut short the
    /// calls due to others.
    /// </summary>
    static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Debug.LogException(e, c);
        }
    }
}
