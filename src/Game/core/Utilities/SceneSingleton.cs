using Engine;

namespace Tavric.Utilities;

/// <summary>
/// The singleton rule of the game's managers: the first live component of a kind becomes the
/// instance; a later copy destroys its own object. The instance slot is cleared only by its owner.
/// </summary>
public static class SceneSingleton
{
    /// <summary>True when <paramref name="self"/> holds the slot now; false when another live instance has it (and <paramref name="self"/>'s object is being destroyed).</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Component
    {
        if (instance && instance != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }

        instance = self;
        return true;
    }

    /// <summary>Empties the slot when <paramref name="self"/> is the one holding it.</summary>
    public static void Release<T>(ref T? instance, T self)
        where T : Component
    {
        if (instance == self)
            instance = null;
    }
}
