namespace Engine;

/// <summary>
/// A scene object: a name, a layer, a tag, an active flag, a <see cref="Transform"/> and its components.
/// A new object goes to the root of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);

    public GameObject()
        : this("GameObject")
    {
    }

    public GameObject(string name, params Type[] componentTypes)
    {
        var host = EngineHost.Require();
        this.name = name;
        IsTemplate = host.World.Templates.IsBuilding;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        host.World.Scenes.AddNewRoot(this);
        foreach (var type in componentTypes)
            AddComponent(type);
    }

    /// <summary>The object's placement; every object has one.</summary>
    public Transform transform { get; }

    public GameObject gameObject => this;

    public int layer { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? scene => transform.root.gameObject.SceneOfRoot;

    internal Scene? SceneOfRoot { get; set; }

    /// <summary>True for template ("prefab") objects: they never run lifecycle calls.</summary>
    internal bool IsTemplate { get; set; }

    internal bool Awoken { get; set; }

    /// <summary>The latest started of the routines of this object's components that have not ended, chained to the others, so deactivation stops just these.</summary>
    internal Coroutine? Routines { get; set; }

    public bool activeSelf => transform.selfActive;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool activeInHierarchy { get; internal set; } = true;

    public bool CompareTag(string value) => tag == value;

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (transform.selfActive == value || !IsAlive)
            return;
        transform.selfActive = value;
        EngineHost.Require().World.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"Cannot add component of type {type.Name}");
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        EngineHost.Require().World.Lifecycle.OnComponentAdded(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
                return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
                return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every component of type T to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && c.IsAlive)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => transform.FindInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        results.Clear();
        transform.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
                continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
                return found;
        }

        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => EngineHost.Require().World.Scenes.FindActiveByName(name);

    /// <summary>Makes an object that draws one of the built-in shapes.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type, Color? color = null)
    {
        var go = new GameObject(type.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Get(type);
        renderer.color = color ?? Color.white;
        return go;
    }

    internal void SetActiveSelfRaw(bool value) => transform.selfActive = value;
}
