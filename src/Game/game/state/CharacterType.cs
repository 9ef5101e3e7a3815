namespace CharacterSystem;

/// <summary>The two kinds of character; <see cref="Null"/> stands for "no character" (an empty board cell).</summary>
public enum CharacterType
{
    Null = -1,
    Melee = 0,
    Range = 1,
}
