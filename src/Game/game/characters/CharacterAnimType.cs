namespace CharacterSystem;

/// <summary>The animations every character model plays; <see cref="Null"/> stands for "none".</summary>
public enum CharacterAnimType
{
    Null = -1,
    Idle = 0,
    Attack = 1,
    Pickup = 2,
    Land = 3,
    Die = 4,
    Run = 5,
    Walk = 6,
    Jump = 7,
    Celebrate = 8,
}
