/*
 * Stores what the scripts set and gives it back as the same objects, not copies. Maintenance data
 * and notices are null until first set, and reading them before that also writes a line to the log
 * file.
 */
using Engine;
using Lanes.Runtime;

namespace Game.Launcher;

// Maintenance and game notices, kept here for the scripts that fetch them.
public sealed partial class VerDataManager
{
    private readonly Dictionary<int, string> NoticeNameDic = [];
    private Dictionary<int, List<GameAnnounceData>?>? NoticeDic;
    private MaintainData? maintainData;

    public void SetMaintainData(MaintainData? data) => maintainData = data;

    public MaintainData? GetMaintainData()
    {
        if (maintainData is null)
            Debuger.WriteToLogFile("系统数据信息未设置！！！");
        return maintainData;
    }

    public void AddAnnounceData(int key, GameAnnounceData notice)
    {
        NoticeDic ??= [];
        // Keeps a list that is already there. It also keeps a null entry, which a caller of
        // GetNoticeDic can have put in; the notice is then not stored, only its key logged.
        NoticeDic.TryAdd(key, []);
        if (NoticeDic[key] is { } notices)
            notices.Add(notice);
        else
            EngineLog.Error($"字典中不包含key值，key ==>{key}");
    }

    public Dictionary<int, List<GameAnnounceData>?>? GetNoticeDic()
    {
        if (NoticeDic is null)
            Debuger.WriteToLogFile("公告内容数据未设置！！！");
        return NoticeDic;
    }

    public void AddNoticeNameDic(int key, string name) => NoticeNameDic[key] = name;

    public string GetNoticeNameByPage(int page) => NoticeNameDic.GetValueOrDefault(page, "");
}
