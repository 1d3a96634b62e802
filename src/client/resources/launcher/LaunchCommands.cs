using Engine;

namespace Game.Launcher;

/// <summary>What the steps tell the launch screen. It goes over the command bus, so a script may stand in for the panel.</summary>
internal static class LaunchCommands
{
    public const string CheckingVersions = "contrast_ver";

    /// <summary>A failed start: an update address that is not secure, given in its place.</summary>
    public const string InsecureAddress = "start_fail_insecure";

    /// <summary>A failed start: the update stopped half in place, with the reason in its place.</summary>
    public const string UpdateStoppedHalfway = "start_fail_commit";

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

    /// <summary>The start has failed for good, unless the player takes the retry, where there is one.</summary>
    /// <param name="textKey">The launch text that tells why, with the details in its places.</param>
    /// <param name="english">The reason in English, for launch texts that have no text of that key: it follows the
    /// details, so that a script that sends only the key and its details is read as before.</param>
    public static void TellStartFailed(string textKey, string[] details, Action? retry, string? english = null)
    {
        QuickVarList args = QuickVarList
            .Get()
            .AddInt((int)LaunchBoxKind.StartFailed)
            .AddObject(retry)
            .AddString(textKey);
        foreach (string detail in details)
            args.AddString(detail);
        if (english is not null)
            args.AddObject(new ReasonInEnglish(english));
        Send(GameCommand.LauncherShowMsgBox, args);
    }

    /// <summary>A failed start's reason as the command line tells it.</summary>
    public sealed record ReasonInEnglish(string Text);

    public static void Send(GameCommand command, QuickVarList? args = null) =>
        CommandCenter.Instance.DispatchCommand(command, args);
}
