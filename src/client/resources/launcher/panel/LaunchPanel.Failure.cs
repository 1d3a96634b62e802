using Engine;

namespace Lanes.Client;

// A start that has failed: its reason stays on the screen until the player quits, or tries again where that can help.
// Nothing that the steps still send covers it.
public sealed partial class LaunchPanel
{
    private const int FailureDetailsAt = 3;

    private bool hasFailed;

    private void ShowStartFailure(Action? retry, QuickVarList args)
    {
        hasFailed = true;
        unpackRetry = null;
        object?[] details =
        [
            .. Enumerable.Range(FailureDetailsAt, Math.Max(0, args.Count - FailureDetailsAt)).Select(args.ReadString),
        ];
        string reason = Format(args.ReadString(2), details);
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
}
