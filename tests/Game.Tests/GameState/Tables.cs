using DataSystem.LuckSpin;
using DataTableSystem.Sample;
using GameDataTable.CharacterCombat;
using GameDataTable.LevelFailedInfo;

namespace Game.Tests.GameState;

/// <summary>Forgets every game table's loaded instance, so each test loads its own.</summary>
static class Tables
{
    public static void Reset()
    {
        CharacterCombatTable.ResetInstance();
        LevelFailedInfoTable.ResetInstance();
        LuckySpinTable.ResetInstance();
        EnemyTable.ResetInstance();
    }
}
