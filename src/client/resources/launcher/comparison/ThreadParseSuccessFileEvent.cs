using Game.Launcher;
using Lanes.Base;

namespace Engine.ThreadModule;

/// <summary>Reads the download record, once.</summary>
public sealed class ThreadParseSuccessFileEvent : BaseThreadEvent
{
    private readonly ThreadParseSuccessFileEventMediator mediator = ThreadParseSuccessFileEventMediator.Instance;
    private bool isInit;

    public override void OnUpdate()
    {
        if (isInit)
            return;

        isInit = true;
        string path = LoadDownSuccessFile.filePath;
        try
        {
            mediator.SetParseData(LauncherFile.ReadText(path) is { } text ? Parse(text) : null);
        }
        catch (IOException unreadable)
        {
            // As a record that is not there: what it named is checked against the list and fetched again.
            Debuger.LogWarning("The record of downloaded files is not read: {0}", unreadable.Message);
            mediator.SetParseData(null);
        }
    }

    /// <summary>A record that cannot be read must not hold up the launch: its files are fetched again.</summary>
    public override void Reset() => mediator.SetParseData(null);

    private static Dictionary<string, string> Parse(string text)
    {
        Dictionary<string, string> record = [];
        foreach (string line in text.Split('\n'))
        {
            if (line.Split('|') is [var name, var check])
                record[name] = check;
        }
        return record;
    }
}
