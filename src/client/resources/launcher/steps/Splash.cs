using Engine;
using Lanes.Client;

namespace Game.Launcher;

/// <summary>Closes the platform's splash screen.</summary>
public sealed class Splash : LauncherNodeBase
{
    public override int Type => (int)eLauncherNodeType.Splash;

    public override void Begin()
    {
        base.Begin();
        Comp();
    }

    public override void Comp()
    {
        SDKProxy.Instance.CloseSplash();
        base.Comp();
    }

    /// <summary>A command handler, for a script that shows a splash of its own.</summary>
    public void LauncherCloseSplash(QuickVarList? args) => Comp();
}
