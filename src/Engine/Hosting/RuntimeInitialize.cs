using System.Reflection;

namespace Engine;

public enum RuntimeInitializeLoadType
{
    /// <summary>Before the first scene's objects are created.</summary>
    BeforeSceneLoad,

    /// <summary>After the first scene's objects have run Awake and OnEnable, before any of them runs Start.</summary>
    AfterSceneLoad,
}

/// <summary>Marks a static, parameterless method that the host calls once per boot at the given point.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeOnLoadMethodAttribute : Attribute
{
    public RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType loadType = RuntimeInitializeLoadType.AfterSceneLoad) => this.loadType = loadType;

    public RuntimeInitializeLoadType loadType { get; }

    /// <summary>Hooks of one load type run by ascending order, then by name.</summary>
    public int order { get; set; }
}

/// <summary>Finds the load-time hooks in the loaded assemblies that use the engine.</summary>
internal static class LoadHooks
{
    static readonly Dictionary<Assembly, List<(MethodInfo method, RuntimeInitializeOnLoadMethodAttribute attr)>> Scanned = new();

    public static List<MethodInfo> Find(RuntimeInitializeLoadType type, Func<MethodInfo, bool>? filter)
    {
        var engineName = typeof(EngineHost).Assembly.GetName().Name;
        var found = new List<(MethodInfo method, RuntimeInitializeOnLoadMethodAttribute attr)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
                continue;
            if (asm != typeof(EngineHost).Assembly && !asm.GetReferencedAssemblies().Any(a => a.Name == engineName))
                continue;
            lock (Scanned)
            {
                if (!Scanned.TryGetValue(asm, out var list))
                {
                    list = Scan(asm);
                    Scanned[asm] = list;
                }

                found.AddRange(list.Where(h => h.attr.loadType == type));
            }
        }

        return found
            .Where(h => filter == null || filter(h.method))
            .OrderBy(h => h.attr.order)
            .ThenBy(h => h.method.DeclaringType?.FullName + "." + h.method.Name, StringComparer.Ordinal)
            .Select(h => h.method)
            .ToList();
    }

    static List<(MethodInfo, RuntimeInitializeOnLoadMethodAttribute)> Scan(Assembly asm)
    {
        var list = new List<(MethodInfo, RuntimeInitializeOnLoadMethodAttribute)>();
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        foreach (var t in types)
        {
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = m.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>();
                if (attr != null && m.GetParameters().Length == 0)
                    list.Add((m, attr));
            }
        }

        return list;
    }
}
