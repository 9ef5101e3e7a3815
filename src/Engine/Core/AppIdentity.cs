namespace Engine;

/// <summary>
/// Who the running program is: its name, its store identifier, the folder its data lives in under the
/// user's data directory, and the environment variables that move its data and content folders.
/// A game passes its own in <see cref="HostOptions.Identity"/>.
/// </summary>
public sealed record AppIdentity(string ProductName, string Identifier, string DataFolderName, string DataDirVariable, string ContentDirVariable)
{
    /// <summary>The identity of a host that was given none.</summary>
    public static AppIdentity Neutral { get; } = new("Game", "game", "game", "GAME_DATA_DIR", "GAME_CONTENT_DIR");
}
