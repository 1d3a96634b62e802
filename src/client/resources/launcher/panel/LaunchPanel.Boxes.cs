using Engine;
using Engine.UIFrame;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;
using Lanes.Scripting;

namespace Lanes.Client;

// The questions. Cancel closes the game, unless the question brought an action for it.
public sealed partial class LaunchPanel
{
    private const string TryAgainKey = "msg_box_ok_try_again";
    private const string StoreKey = "msg_box_ok_down_package";
    private const string CancelKey = "msg_box_cancel";
    private const string DialogCancel = "btnList/bntCancel";

    // The most of the version service's words for a new package that its question shows: the question has no scroll,
    // and at half its size this much fills its text's box, clear of the buttons, in any script.
    private const int ShownDescriptionLength = 200;
    private const int ShownDescriptionLines = 5;

    private Action? actionOKMsgBox;
    private Action? actionCancelMsgBox;

    // Unpacking runs beside the list's download, whose questions may push this one off the screen.
    private Action? unpackRetry;
    private string unpackFailure = "";

    private Text? m_txtMsgBoxContent;
    private Text? m_txtMsgBoxOK;

    public void OnClickMsgBoxOKBtn(SceneObject? button = null)
    {
        HideBoxes();
        actionOKMsgBox?.Invoke();
    }

    public void OnClickMsgBoxCancelBtn(SceneObject? button = null)
    {
        HideBoxes();
        Action cancel = actionCancelMsgBox ?? SDKProxy.Instance.QuitGameAlone;
        (actionCancelMsgBox, unpackRetry) = (null, null);
        cancel();
    }

    /// <summary>The downloader has stalled.</summary>
    public void HotifxBlock(Action retry)
    {
        if (hasFailed)
            return;

        Prepare(retry);
        ShowDialog(DownloadTrouble(), TryAgainKey);
    }

    // The file, its address and why its last try failed, below the question, once a try has failed.
    private string DownloadTrouble()
    {
        string question = GetDescribe("net_is_bad");
        if (DownloadManager.Instance.LastFailure is not { } failure)
            return question;
        return question + "\n" + Format("net_is_bad_last_try", failure.File, failure.Url, failure.Reason);
    }

    private static Action? ActionAt(QuickVarList args, int index) =>
        args.ReadObject(index) switch
        {
            Action action => action,
            LuaFunction function => function.Invoke,
            _ => null,
        };

    private static void OnClick(SceneObject? box, string path, Action<SceneObject> action)
    {
        if (Find(box, path) is { } button)
            ActivityButton.Get(button).action = action;
    }

    private void InitBoxes()
    {
        m_txtMsgBoxContent = FindText(m_messageBox, "txt_content");
        m_txtMsgBoxOK = FindText(m_messageBox, "btn_ok/Text");
        OnClick(m_messageBox, "btn_ok", OnClickMsgBoxOKBtn);
        OnClick(m_messageBox, "btn_cancle", OnClickMsgBoxCancelBtn);
        OnClick(m_dailog, "btnList/btnOK", OnClickMsgBoxOKBtn);
        OnClick(m_dailog, DialogCancel, OnClickMsgBoxCancelBtn);
        HideBoxes();
    }

    private void HideBoxes()
    {
        m_dailog?.SetActive(false);
        m_messageBox?.SetActive(false);
    }

    private void Prepare(Action? confirm)
    {
        (actionOKMsgBox, actionCancelMsgBox) = (confirm, null);
        HideBoxes();
        HideSpinner();
    }

    private void ShowMsgBox(QuickVarList args)
    {
        var kind = (LaunchBoxKind)args.ReadInt32(0);
        if (hasFailed && kind != LaunchBoxKind.StartFailed)
            return;

        Prepare(ActionAt(args, 1));
        switch (kind)
        {
            case LaunchBoxKind.MobileDownload:
                m_txtMsgBoxContent?.Content = Format("notify_hotfix", GetMemoryString(args.ReadInt64(2)));
                m_txtMsgBoxOK?.Content = GetDescribe("msg_box_ok_hotfix");
                m_messageBox?.SetActive(true);
                break;
            case LaunchBoxKind.NoNetwork:
                ShowDialog(GetDescribe("reconnect_fail"), "msg_box_ok_reconnect");
                break;
            case LaunchBoxKind.DownloadFailed:
                ShowDownloadFailure();
                break;
            case LaunchBoxKind.PackageRequired:
                ShowDialog(Description(args.ReadString(2)), StoreKey);
                break;
            case LaunchBoxKind.PackageSuggested:
                actionCancelMsgBox = ActionAt(args, 2);
                ShowDialog(Description(args.ReadString(3)), StoreKey, "msg_box_cancel_suggest_package");
                break;
            case LaunchBoxKind.PackageChanged:
                // Both texts are their own keys: the launch texts at hand may be the older package's.
                ShowDialog(GetDescribe("成功安装最新安装包\r\n请重新启动游戏!"), "确认", cancelKey: null);
                break;
            case LaunchBoxKind.UnpackFailed:
                unpackRetry = actionOKMsgBox;
                // A folder that takes no file is named, with the reason, and so is a file of the package that cannot
                // be used; else the space may have run out. Texts of an earlier release, from a launch bundle that was
                // downloaded before this package came, have no words for the file: theirs for any failure are shown.
                unpackFailure = args.Count switch
                {
                    > 3 => Format("uncompress_unwritable", args.ReadString(2), args.ReadString(3)),
                    3 when descDict.GetValueOrDefault("uncompress_fail_because") is not null => Format(
                        "uncompress_fail_because",
                        args.ReadString(2)
                    ),
                    _ => GetDescribe("uncompress_fail"),
                };
                ShowUnpackFailure();
                break;
            case LaunchBoxKind.StartFailed:
                ShowStartFailure(actionOKMsgBox, args);
                break;
        }
    }

    // The service may send thousands of characters, a word without spaces or a hundred lines, which would spill over
    // the question's buttons: what does not fit ends in "…", and a surrogate pair is never split.
    private static string Description(string text)
    {
        int end = Math.Min(text.Length, ShownDescriptionLength);
        for (int at = 0, breaks = 0; at < end; at++)
            if (text[at] == '\n' && ++breaks == ShownDescriptionLines)
                end = at;
        // Blank lines after the words are nothing to read, but would still take the question's room.
        if (end == text.Length)
            return text;
        if (text.AsSpan(end).IsWhiteSpace())
            return text.TrimEnd();
        if (end > 0 && char.IsHighSurrogate(text[end - 1]))
            end--;
        return text[..end].TrimEnd() + "…";
    }

    private void ShowUnpackFailure()
    {
        Prepare(RetryUnpacking);
        ShowDialog(unpackFailure, TryAgainKey);
    }

    // This question may itself have replaced one that had paused the download.
    private void RetryUnpacking()
    {
        (Action? retry, unpackRetry) = (unpackRetry, null);
        DownloadManager.Instance.TryAgain();
        retry?.Invoke();
    }

    private void RepeatUnansweredQuestion()
    {
        if (!hasFailed && unpackRetry is not null && !isReconnecting && m_dailog is { ActiveSelf: false })
            ShowUnpackFailure();
    }

    // Failures without a network say nothing about the package, so they are not counted.
    private void ShowDownloadFailure()
    {
        VerDataManager versions = VerDataManager.Instance;
        bool counts = AppConst.IsNetworkReachable;
        if (counts)
            versions.AddFailCount();
        if (!counts || !versions.CheckReplacePackage())
        {
            HotifxBlock(DownloadManager.Instance.TryAgain);
            return;
        }

        ReplacePackage? replacePackage = LauncherNodeManager.Instance.Find<ReplacePackage>();
        actionOKMsgBox = replacePackage is null ? SDKProxy.Instance.QuitGameAlone : replacePackage.DownPackage;
        ShowDialog(GetDescribe("hotfix_fail"), StoreKey);
    }

    private void ShowDialog(string content, string confirmKey, string? cancelKey = CancelKey)
    {
        FindText(m_dailog, "nod_frame/txtTitle")?.Content = GetDescribe("notfiy_title");
        FindText(m_dailog, "nod_frame/txtContent")?.Content = content;
        FindText(m_dailog, "btnList/btnOK/txt_confirm_")?.Content = GetDescribe(confirmKey);
        FindText(m_dailog, DialogCancel + "/txt_cancel_")?.Content = GetDescribe(cancelKey ?? CancelKey);
        Find(m_dailog, DialogCancel)?.SetActive(cancelKey is not null);
        m_dailog?.SetActive(true);
    }
}
