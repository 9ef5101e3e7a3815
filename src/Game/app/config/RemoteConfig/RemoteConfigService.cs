using Engine;

namespace Tavric.RemoteConfigSystem;

/// <summary>One remote-configuration back end that the manager initialises, fetches through and reads from.</summary>
public abstract class RemoteConfigService : Component
{
    /// <summary>Resolves true when the service can fetch.</summary>
    public abstract WaitToken<bool> Initialize();

    /// <summary>Resolves true when remote values were fetched and activated.</summary>
    public abstract WaitToken<bool> FetchConfig();

    /// <summary>The fetched value of a key as <typeparamref name="T"/>; false (and the default of T) when there is none.</summary>
    public abstract bool TryGetValue<T>(string configKey, out T configValue);
}
