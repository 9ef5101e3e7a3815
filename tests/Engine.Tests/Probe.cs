using Engine;

namespace Engine.Tests;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string> Journal = new();
    public Action<Probe>? OnUpdateDo;
    public int Updates;

    string Tag => name;

    protected override void Awake() => Journal.Add(Tag + ".Awake");

    protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected override void Start() => Journal.Add(Tag + ".Start");

    protected override void Update()
    {
        Updates++;
        Journal.Add(Tag + ".Update@" + Time.frameCount);
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
}

/// <summary>A component with nothing but the calls under test.</summary>
public sealed class Empty : Component
{
}

/// <summary>Every test gets its own headless host, torn down afterwards.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest(HostOptions? options = null) => Host = EngineHost.CreateHeadless(options);

    protected EngineHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static Probe MakeProbe(string name, List<string> journal, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        var probe = go.AddComponent<Probe>();
        probe.Journal = journal;
        return probe;
    }
}
