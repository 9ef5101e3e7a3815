namespace LevelSystem;

/// <summary>
/// The named links by which the lower rooms of the game reach the rooms above them: the crowd, the road
/// and the board reach the level flow, the board and the battle reach the screen hub, the road reaches
/// the board. Each is set by its owner when it starts; the game scene reports every link nobody answers
/// once, at start-up (<see cref="ReportMissing"/>).
/// </summary>
public static class GameLinks
{
    /// <summary>Set by the level controller.</summary>
    public static readonly Link<ILevelFlowLink> LevelFlow = new("level flow");

    /// <summary>Set by the screen hub.</summary>
    public static readonly Link<IScreenHubLink> ScreenHub = new("screen hub");

    /// <summary>Set by the board's templates when they register at load.</summary>
    public static readonly Link<IBoardBuilderLink> BoardBuilder = new("board builder");

    /// <summary>The level phase; WaitInput while no level flow runs, so nothing runs, steers or fights.</summary>
    public static GameState Phase => LevelFlow.Target?.gameState ?? GameState.WaitInput;

    /// <summary>Logs one error for each link that nothing answers yet; a scene calls it once its owners have started.</summary>
    public static void ReportMissing()
    {
        LevelFlow.ReportIfMissing();
        ScreenHub.ReportIfMissing();
        BoardBuilder.ReportIfMissing();
    }

    /// <summary>Forgets every owner; run when a host ends.</summary>
    public static void Reset()
    {
        LevelFlow.Reset();
        ScreenHub.Reset();
        BoardBuilder.Reset();
    }
}
