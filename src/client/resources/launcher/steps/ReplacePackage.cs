using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>Sends the player to the store when the service requires or suggests a newer package.</summary>
public sealed class ReplacePackage : LauncherNodeBase
{
    // The address comes from a server, and any other scheme could start a program.
    private static readonly string[] StoreSchemes = ["http", "https", "market", "itms-apps", "ms-windows-store"];

    public override int Type => (int)eLauncherNodeType.ReplacePackage;

    public override void Begin()
    {
        base.Begin();
        Executing();
    }

    // Both questions close the game when the player takes the store, or quits; only a suggestion lets it go on.
    public override void Executing()
    {
        int installed = Versions.GetIntByConfig(ConfigKeys.GameVersion);
        if (installed < VersionData.RequiredGame)
        {
            Halt($"the game is version {installed}, and the server requires {VersionData.RequiredGame} or newer.");
            LaunchCommands.Ask(LaunchBoxKind.PackageRequired, DownPackage, VerDataManager.ForceDesc);
        }
        else if (installed < VersionData.SuggestedGame)
        {
            Halt($"the game is version {installed}, and the server suggests {VersionData.SuggestedGame} or newer.");
            LaunchCommands.Ask(LaunchBoxKind.PackageSuggested, DownPackage, (Action)Comp, VerDataManager.ForceDesc);
        }
        else
            Comp();
    }

    public override void Comp()
    {
        GameEngine.Instance.StartupHalted(this, null);
        base.Comp();
    }

    private void Halt(string version) =>
        GameEngine.Instance.StartupHalted(this, $"A newer package is needed from the store: {version}");

    /// <summary>Opens the store page and closes the game.</summary>
    public void DownPackage()
    {
        if (
            Uri.TryCreate(VerDataManager.ForceUrl, UriKind.Absolute, out Uri? page)
            && StoreSchemes.Contains(page.Scheme)
        )
            App.Device.Open(page);
        else
            Debuger.LogError("\"{0}\" is not a web or store address and was not opened.", VerDataManager.ForceUrl);
        SDKProxy.Instance.QuitGameAlone();
    }
}
