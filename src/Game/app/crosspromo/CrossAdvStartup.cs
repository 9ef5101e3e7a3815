using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>Makes the cross-promotion host "VantlyAdv" at application load, before the first scene's objects.</summary>
public static class CrossAdvStartup
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Startup()
    {
        var host = new GameObject("VantlyAdv");
        host.AddComponent<CrossAdv>();
        EngineObject.DontDestroyOnLoad(host);
    }
}
