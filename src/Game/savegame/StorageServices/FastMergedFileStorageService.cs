namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>
/// The writer clock of the later container layouts: a 16 ms tick, a lone change written at the first
/// tick after it, a steady stream every tenth tick (160 ms of clock).
/// </summary>
public abstract class FastMergedFileStorageService : MergedFileStorageService
{
    const ulong TickLength = 16;
    const ulong QuietAfter = 15;
    const ulong PassAtLeastEvery = 160;

    private protected FastMergedFileStorageService(bool startWriter)
        : base(startWriter)
    {
    }

    protected override ulong TickMilliseconds => TickLength;

    protected override bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass) =>
        sinceLastChange > QuietAfter || sinceLastPass >= PassAtLeastEvery;
}
