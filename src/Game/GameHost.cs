using Engine;
using Tavric.SoundSystem;

namespace Game;

/// <summary>The options every host of the game starts from: its name, data folder, variables and sounds.</summary>
public static class GameHost
{
    /// <summary>Saves live in "crowdclash"; CROWDCLASH_DATA_DIR and CROWDCLASH_CONTENT_DIR move the data and content folders.</summary>
    public static AppIdentity Identity { get; } = new(
        ProductName: "Crowd Clash",
        Identifier: "com.tavric.crowdclash",
        DataFolderName: "crowdclash",
        DataDirVariable: "CROWDCLASH_DATA_DIR",
        ContentDirVariable: "CROWDCLASH_CONTENT_DIR");

    /// <summary>
    /// Fresh options with the game's identity, window title and sound kit, and the reset of the game's
    /// class-wide state when the host ends; adjust a copy with <c>with</c>.
    /// </summary>
    public static HostOptions Options => new()
    {
        Identity = Identity,
        Title = Identity.ProductName,
        Sounds = GameSounds.CreateDatabases,
        Ended = GameStatics.Reset,
    };
}
