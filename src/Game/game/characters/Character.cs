using Engine;
using Tavric.PoolSystem;

namespace CharacterSystem;

/// <summary>
/// A unit of the game: a crowd member on the road, a character on the merge board or a fighter. It
/// has a kind and a level, shows one model per level and plays named animations on it. The flags
/// are written by the road pieces, the level flow and the crowd.
/// </summary>
public abstract class Character : Component
{
    /// <summary>The crowd count right after this character joined, as text; only recorded.</summary>
    public string id = string.Empty;

    /// <summary>Set on the template, never changed.</summary>
    public CharacterType characterType;

    /// <summary>A trap or a road enemy has claimed this character: it no longer turns with the crowd or counts for its width.</summary>
    public bool isHavingEnemy;

    /// <summary>In a jump or a height change; the crowd's animation changes pass it by.</summary>
    public bool isJumping;

    /// <summary>Walking to a board cell at the road's end, so it is neither hidden nor banked.</summary>
    public bool willMoveToBoard;

    /// <summary>The height the character stands at: its spawn height, later moved by jumps and height changes.</summary>
    public float actualY;

    /// <summary>The pool it came from; none for a character placed in a scene or template.</summary>
    public Pool<Character>? characterPool;

    /// <summary>0 is the lowest.</summary>
    public int level;

    /// <summary>Leaves play: the death routine, then back to the pool.</summary>
    public abstract void Destroy(bool playVfx);

    /// <summary>Back to the pool at once.</summary>
    public abstract void DestroyInstantly();

    /// <summary>The character's radius on the ground.</summary>
    public abstract float GetSize();

    /// <summary>Readies a character fresh from its pool: flags cleared, held still, facing forward, level shown, idle.</summary>
    public abstract void ResetAllProperties();

    public abstract void SetLevel(int lv);

    public abstract void SetAnim(CharacterAnimType animType);
}
