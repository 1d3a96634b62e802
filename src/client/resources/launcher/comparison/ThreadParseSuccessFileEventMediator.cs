/*
 * SetParseData stores the record and raises a flag; OnUpdateCheck returns true until it sees that
 * flag, then runs the callback on its own caller's thread.
 */
namespace Engine.ThreadModule;

/// <summary>Hands the parsed download record, or null when there is none, to one callback.</summary>
public sealed class ThreadParseSuccessFileEventMediator
    : BaseThreadEventMediator<ThreadParseSuccessFileEvent, ThreadParseSuccessFileEventMediator>
{
    private Dictionary<string, string>? dicData;
    private volatile bool isComp;

    public Action<Dictionary<string, string>?>? actionCallBack { get; set; }

    public void SetParseData(Dictionary<string, string>? record)
    {
        // Stored before the volatile flag is set, so a thread that sees the flag sees this record
        // too.
        dicData = record;
        isComp = true;
    }

    public override bool OnUpdateCheck()
    {
        if (!isComp)
            return true;

        actionCallBack?.Invoke(dicData);
        // True again if the callback cleared the flag, as Remove does.
        return !isComp;
    }

    public override void Remove()
    {
        (dicData, actionCallBack, isComp) = (null, null, false);
        base.Remove();
    }
}
