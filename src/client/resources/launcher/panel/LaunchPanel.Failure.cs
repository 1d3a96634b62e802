using Engine;
using Game.Launcher;

namespace Lanes.Client;

// A start that has failed: its reason stays on the screen until the player quits, or tries again where that can help.
// Nothing that the steps still send covers it.
public sealed partial class LaunchPanel
{
    private const int FailureDetailsAt = 3;
    private const string StartFailedKey = "start_fail";
    private const string StartFailedBecauseKey = "start_fail_because";

    private bool hasFailed;

    private void ShowStartFailure(Action? retry, QuickVarList args)
    {
        hasFailed = true;
        unpackRetry = null;
        IEnumerable<int> rest = Enumerable.Range(FailureDetailsAt, Math.Max(0, args.Count - FailureDetailsAt));
        LaunchCommands.ReasonInEnglish? english = rest.Select(args.ReadObject)
            .OfType<LaunchCommands.ReasonInEnglish>()
            .FirstOrDefault();
        object?[] details =
        [
            .. rest.Where(at => args.ReadObject(at) is not LaunchCommands.ReasonInEnglish).Select(args.ReadString),
        ];
        string reason = Reason(args.ReadString(2), details, english?.Text);
        if (retry is null)
        {
            actionOKMsgBox = SDKProxy.Instance.QuitGameAlone;
            ShowDialog(reason, CancelKey, cancelKey: null);
            return;
        }

        actionOKMsgBox = () =>
        {
            hasFailed = false;
            retry();
        };
        ShowDialog(reason, TryAgainKey);
    }

    // Launch texts of an earlier release, from a launch bundle that was downloaded before this package came, may lack
    // the failure's own text: theirs for a failed start with its reason tell it, or else theirs for a failed start.
    private string Reason(string textKey, object?[] details, string? english)
    {
        if (descDict.GetValueOrDefault(textKey) is not null)
            return Format(textKey, details);
        if (english is not null && descDict.GetValueOrDefault(StartFailedBecauseKey) is not null)
            return Format(StartFailedBecauseKey, english);
        return descDict.GetValueOrDefault(StartFailedKey) ?? Format(textKey, details);
    }
}
