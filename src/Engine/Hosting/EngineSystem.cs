namespace Engine;

/// <summary>
/// An engine service that hooks into the frame (physics, tweens, particles, UI, audio). One
/// instance per host, made on first use through <see cref="EngineHost.GetSystem{T}"/>.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    /// <summary>Lower runs first within each hook.</summary>
    public virtual int Order => 0;

    /// <summary>After the components' FixedUpdate, once per physics step.</summary>
    public virtual void FixedStep()
    {
    }

    /// <summary>After the components' Update, before routines resume.</summary>
    public virtual void Update()
    {
    }

    /// <summary>After the components' LateUpdate, before rendering.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>Inside the 3-D pass, after the scene's meshes (window host only).</summary>
    public virtual void RenderWorld(RenderContext context)
    {
    }

    /// <summary>After the 3-D pass, in screen space (window host only).</summary>
    public virtual void RenderOverlay(RenderContext context)
    {
    }

    /// <summary>After rendering, before deferred destroys.</summary>
    public virtual void EndOfFrame()
    {
    }

    public virtual void SceneLoaded(Scene scene)
    {
    }

    public virtual void Dispose()
    {
    }
}

internal sealed class SystemRegistry
{
    readonly Dictionary<Type, EngineSystem> byType = new();
    readonly List<EngineSystem> ordered = new();

    public T Get<T>()
        where T : EngineSystem, new()
    {
        if (byType.TryGetValue(typeof(T), out var existing))
            return (T)existing;
        var system = new T();
        byType[typeof(T)] = system;
        ordered.Add(system);
        ordered.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? Find<T>()
        where T : EngineSystem => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void FixedStep()
    {
        for (var i = 0; i < ordered.Count; i++)
            Guard(ordered[i], static s => s.FixedStep());
    }

    public void Update()
    {
        for (var i = 0; i < ordered.Count; i++)
            Guard(ordered[i], static s => s.Update());
    }

    public void LateUpdate()
    {
        for (var i = 0; i < ordered.Count; i++)
            Guard(ordered[i], static s => s.LateUpdate());
    }

    public void RenderWorld(RenderContext context)
    {
        for (var i = 0; i < ordered.Count; i++)
            ordered[i].RenderWorld(context);
    }

    public void RenderOverlay(RenderContext context)
    {
        for (var i = 0; i < ordered.Count; i++)
            ordered[i].RenderOverlay(context);
    }

    public void EndOfFrame()
    {
        for (var i = 0; i < ordered.Count; i++)
            Guard(ordered[i], static s => s.EndOfFrame());
    }

    public void SceneLoaded(Scene scene)
    {
        foreach (var s in ordered.ToArray())
        {
            try
            {
                s.SceneLoaded(scene);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    public void DisposeAll()
    {
        foreach (var s in ordered)
        {
            try
            {
                s.Dispose();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        ordered.Clear();
        byType.Clear();
    }

    static void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
