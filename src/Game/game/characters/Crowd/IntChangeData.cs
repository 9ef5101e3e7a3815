namespace CharacterSystem;

/// <summary>A count before and after one change.</summary>
public readonly record struct IntChangeData(int oldNumber, int newNumber);
