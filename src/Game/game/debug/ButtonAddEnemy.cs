using System.Globalization;
using BattleBoardSystem;
using CharacterSystem;
using Engine;
using GameDataTable.CharacterCombat;

/// <summary>
/// A debug add-enemy button of the level screen: its press puts an enemy of <see cref="ct"/>, at the
/// level typed into <see cref="level"/>, on the first empty enemy cell.
/// </summary>
public sealed class ButtonAddEnemy : Component
{
    public Button? button;
    public InputField? level;
    public CharacterType ct;

    public void ButtonAddEnemy_OnClick() => MergeController.Instance?.AddEnemy(ct, ReadLevel(level ? level!.text : string.Empty));

    /// <summary>The typed level: 0 when empty; 0, with a log, when it is not a whole number; kept to the table's levels.</summary>
    public static int ReadLevel(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return 0;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var typed))
        {
            Debug.LogWarning("Enemy level \"" + text + "\" is not a whole number; adding a level 0 enemy");
            return 0;
        }

        var kept = Math.Clamp(typed, 0, CharacterCombatTable.maxCharacterLevel);
        if (kept != typed)
            Debug.LogWarning("Enemy level " + typed + " is outside 0 to " + CharacterCombatTable.maxCharacterLevel + "; adding a level " + kept + " enemy");
        return kept;
    }
}
