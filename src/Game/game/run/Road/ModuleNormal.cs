namespace RunnerSystem;

/// <summary>The plain road module: a segment with nothing to do at its first frame.</summary>
public sealed class ModuleNormal : ModuleManager
{
    protected override void OnStart()
    {
    }
}
