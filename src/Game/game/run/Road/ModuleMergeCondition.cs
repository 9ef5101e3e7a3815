namespace RunnerSystem;

/// <summary>Whether two neighbouring modules may be joined; every pair may.</summary>
public static class ModuleMergeCondition
{
    public static bool CheckMergeCondition(ModuleManager moduleFirst, ModuleManager moduleSecond) => true;
}
