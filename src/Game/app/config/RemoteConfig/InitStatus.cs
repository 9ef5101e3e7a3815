namespace Tavric.RemoteConfigSystem;

/// <summary>The remote configuration's start-up state.</summary>
public enum InitStatus
{
    NotInit = 0,
    Initing = 1,
    InitSuccess = 2,
    InitFailed = 3,
}

/// <summary>The state of the one fetch of the process.</summary>
public enum FetchConfigStatus
{
    NotFetch = 0,
    Fetching = 1,
    FetchSuccess = 2,
    FetchFailed = 3,
}

/// <summary>The value types a remote setting may take.</summary>
public static class ConfigValueTypeDefine
{
    public static readonly Type boolType = typeof(bool);
    public static readonly Type intType = typeof(int);
    public static readonly Type longType = typeof(long);
    public static readonly Type floatType = typeof(float);
    public static readonly Type doubleType = typeof(double);
    public static readonly Type stringType = typeof(string);
}
