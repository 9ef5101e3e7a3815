namespace Game.Tests;

/// <summary>
/// The test assembly's entry point: the test runner never calls it; the level-flow kill test starts
/// the assembly as a process of its own to play levels until it is killed.
/// </summary>
internal static class Program
{
    static int Main(string[] args) => args is [SaveGame.LevelCrashWorker.Argument, ..] ? SaveGame.LevelCrashWorker.Run(args[1..]) : 2;
}
