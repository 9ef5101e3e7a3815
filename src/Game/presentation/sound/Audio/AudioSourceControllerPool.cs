using Engine;

namespace Tavric.AudioSystem;

/// <summary>
/// Idle <see cref="AudioSourceController"/>s waiting to be reused. The most recently returned is
/// taken first; every 10 real seconds a pool grown past 20 is trimmed back.
/// </summary>
public static class AudioSourceControllerPool
{
    public const int maxPool = 20;
    public const float updateInterval = 10f;

    static readonly List<AudioSourceController> listAudioSourceController = new();
    static float lastTimeUpdate;

    /// <summary>Idle controllers, oldest first.</summary>
    public static IReadOnlyList<AudioSourceController> IdleControllers => listAudioSourceController;

    /// <summary>An idle controller, reset and active, or a new one when none is idle.</summary>
    public static AudioSourceController GetFromPool()
    {
        for (var i = listAudioSourceController.Count - 1; i >= 0; i--)
        {
            var controller = listAudioSourceController[i];
            listAudioSourceController.RemoveAt(i);
            if (!controller || controller.state != AudioSourceController.State.Stop)
                continue;
            AudioSystemUtility.ResetAudioSource(controller.audioSource);
            controller.gameObject.SetActive(true);
            return controller;
        }

        var go = new GameObject("[ASC]");
        var created = go.AddComponent<AudioSourceController>();
        created.audioSource = go.AddComponent<AudioSource>();
        return created;
    }

    /// <summary>Keeps a stopped, live controller for reuse and deactivates it; others are ignored.</summary>
    public static void PutInPool(AudioSourceController controller)
    {
        if (!controller || controller.state != AudioSourceController.State.Stop)
            return;
        listAudioSourceController.Add(controller);
        controller.gameObject.SetActive(false);
    }

    public static void RemoveFromPool(AudioSourceController controller) => listAudioSourceController.Remove(controller);

    /// <summary>Destroys the most recently returned idle controllers until at most <see cref="maxPool"/> are left.</summary>
    public static void ClearPoolIfMaximum()
    {
        for (var i = listAudioSourceController.Count - 1; i >= 0 && listAudioSourceController.Count > maxPool; i--)
        {
            var controller = listAudioSourceController[i];
            if (controller && controller.state != AudioSourceController.State.Stop)
                continue;
            listAudioSourceController.RemoveAt(i);
            if (controller)
                EngineObject.Destroy(controller.gameObject);
        }
    }

    /// <summary>The manager's per-frame step: trims the pool once per interval of real time.</summary>
    public static void Tick()
    {
        var now = Time.realtimeSinceStartup;
        if (now - lastTimeUpdate < updateInterval)
            return;
        lastTimeUpdate = now;
        ClearPoolIfMaximum();
    }

    /// <summary>Forgets the idle controllers, when a host ends.</summary>
    internal static void ResetStatics()
    {
        listAudioSourceController.Clear();
        lastTimeUpdate = 0f;
    }
}
