using Engine;

namespace Game.Launcher;

/// <summary>The last step: once the splash is closed and the archive unpacked, it lets the game proper start.</summary>
public sealed class EnterGame : LauncherNodeBase
{
    private bool isSplashFinish;
    private bool isUncompressFInish;

    public override int Type => (int)eLauncherNodeType.EnterGame;

    public override void Begin()
    {
        base.Begin();
        WaitFor(eLauncherNodeType.Splash, SplashComp);
        WaitFor(eLauncherNodeType.Uncompress, UncompressComp);
    }

    public void SplashComp()
    {
        isSplashFinish = true;
        CheckComp();
    }

    public void UncompressComp()
    {
        isUncompressFInish = true;
        CheckComp();
    }

    public void CheckComp()
    {
        // One completion can arrive twice: through the wait, and through the steps that it set going.
        if (isSplashFinish && isUncompressFInish && State != eLauncherNodeState.Comp)
            Comp();
    }

    public override void Comp()
    {
        base.Comp();
        Debuger.ClearCacheLog();
        LaunchCommands.Send(GameCommand.CompleteUpdate);
    }
}
