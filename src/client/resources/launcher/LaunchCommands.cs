using Engine;

namespace Game.Launcher;

/// <summary>What the steps tell the launch screen. It goes over the command bus, so a script may stand in for the panel.</summary>
internal static class LaunchCommands
{
    public const string CheckingVersions = "contrast_ver";

    public static void Describe(string textKey) =>
        Send(GameCommand.UpdateLaunchDes, QuickVarList.Get().AddString(textKey));

    public static void ShowProgress(float progress, eLauncherNodeType step) =>
        Send(GameCommand.LauncherProgress, Progress(progress, step));

    public static QuickVarList Progress(float progress, eLauncherNodeType step) =>
        QuickVarList.Get().AddFloat(progress).AddInt((int)step);

    /// <summary>For a step that has been waiting behind the unpacking's progress bar.</summary>
    public static void ShowVersionCheck(float progress, eLauncherNodeType step)
    {
        ShowProgress(progress, step);
        Describe(CheckingVersions);
        if (!Lanes.Client.AppConst.IsNetworkReachable)
            Send(GameCommand.LauncherShowUIRotate);
    }

    public static void AwaitNetwork(bool showSpinner, Action retry) =>
        Send(GameCommand.LauncherDisconnect, QuickVarList.Get().AddBool(showSpinner).AddObject(retry));

    public static void Ask(LaunchBoxKind kind, Action confirm, params ReadOnlySpan<object> details)
    {
        QuickVarList args = QuickVarList.Get().AddInt((int)kind).AddObject(confirm);
        foreach (object detail in details)
        {
            _ = detail switch
            {
                string text => args.AddString(text),
                long number => args.AddLong(number),
                _ => args.AddObject(detail),
            };
        }
        Send(GameCommand.LauncherShowMsgBox, args);
    }

    public static void Send(GameCommand command, QuickVarList? args = null) =>
        CommandCenter.Instance.DispatchCommand(command, args);
}
