using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (objects, components, assets). A destroyed object stays a
/// valid C# reference but tests false: <c>if (obj)</c> is false both for a reference never given
/// and for one whose object was destroyed; <c>obj is null</c> tells the two apart.
/// </summary>
public abstract class EngineObject
{
    string objectName = string.Empty;

    /// <summary>The object's name; for a component, its game object's name.</summary>
    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True for a reference that is set and whose object has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when the reference is unset or its object was destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || !obj.IsAlive;

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>Destroys the object at the end of the current frame, or <paramref name="delay"/> seconds of game time later.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive)
            return;
        EngineHost.Require().World.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> during a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive)
            return;
        EngineHost.Require().World.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null)
            return;
        EngineHost.Require().World.Scenes.MoveToPersistent(go.transform.root.gameObject);
    }

    /// <summary>Clones an object or component with its whole hierarchy, at the scene root.</summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Cloner.Instantiate(original, null, null, null, true);

    /// <summary>Clones under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject => Cloner.Instantiate(original, parent, null, null, false);

    /// <summary>Clones under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the template's placement is taken as world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays)
        where T : EngineObject => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    /// <summary>Clones at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation)
        where T : EngineObject => Cloner.Instantiate(original, null, position, rotation, true);

    /// <summary>Clones under a parent, at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent)
        where T : EngineObject => Cloner.Instantiate(original, parent, position, rotation, true);

    public override string ToString() => $"{name} ({GetType().Name})";
}
