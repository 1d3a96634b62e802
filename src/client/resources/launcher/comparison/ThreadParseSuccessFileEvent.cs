using Game.Launcher;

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
        mediator.SetParseData(LauncherFile.ReadText(path) is { } text ? Parse(text) : null);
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
