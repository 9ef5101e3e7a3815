using Engine;

namespace CharacterSystem;

/// <summary>
/// Maps an animation to the state name of the models' animators, and back. Call it by its class name:
/// <c>CharacterAnimType.Pickup.ToString()</c> is the enum's own name ("Pickup"), not the state "pick up".
/// </summary>
public static class CharacterAnimNameExtension
{
    static readonly string[] StateNames = ["idle", "attack", "pick up", "land", "die", "run", "walk", "jump", "celebrate"];

    /// <summary>The state name; the empty text (logged) for a value without one.</summary>
    public static string ToString(CharacterAnimType animType)
    {
        var index = (int)animType;
        if (index >= 0 && index < StateNames.Length)
            return StateNames[index];
        Debug.LogError("anim type not exist " + animType);
        return string.Empty;
    }

    /// <summary>The animation of a state name; <see cref="CharacterAnimType.Null"/> (logged) for an unknown one.</summary>
    public static CharacterAnimType FromString(string s)
    {
        var index = Array.IndexOf(StateNames, s);
        if (index >= 0)
            return (CharacterAnimType)index;
        Debug.LogError("anim type not exist " + s);
        return CharacterAnimType.Null;
    }
}
