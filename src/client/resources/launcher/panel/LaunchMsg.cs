/*
 * Each key's value is its own identifier, taken through nameof, so renaming a constant also
 * changes the string that lookups use. The spellings, such as InitlizeGameEnv, are therefore part
 * of the keys, and constants are copied into the assemblies that use them when those are compiled.
 */
namespace Lanes.Client;

/// <summary>Text keys for a launch screen that a script builds.</summary>
public static class LaunchMsg
{
    public const string ReadLocalConfig = nameof(ReadLocalConfig);
    public const string UpdateLaunchTips = nameof(UpdateLaunchTips);
    public const string CheckLocalResources = nameof(CheckLocalResources);
    public const string BeginExtractResources = nameof(BeginExtractResources);
    public const string EndExtractResources = nameof(EndExtractResources);
    public const string CheckHttpResources = nameof(CheckHttpResources);
    public const string BeginUpdateResources = nameof(BeginUpdateResources);
    public const string UpdateDownloadResources = nameof(UpdateDownloadResources);
    public const string EndUpdateResources = nameof(EndUpdateResources);
    public const string InitlizeGameEnv = nameof(InitlizeGameEnv);
    public const string SelectBetterService = nameof(SelectBetterService);
    public const string GamePepareComplete = nameof(GamePepareComplete);
}
