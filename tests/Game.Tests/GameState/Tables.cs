using DataSystem.LuckSpin;
using DataTableSystem.Sample;
using Engine;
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

/// <summary>A headless host and a log capture for table tests; every table is forgotten afterwards.</summary>
public abstract class TableTest : IDisposable
{
    protected readonly EngineHost host = EngineHost.CreateHeadless(GameHost.Options);
    protected readonly LogCapture log = Debug.Capture();

    public virtual void Dispose()
    {
        Tables.Reset();
        log.Dispose();
        host.Dispose();
    }
}
