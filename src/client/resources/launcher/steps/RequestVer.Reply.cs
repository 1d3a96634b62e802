using System.Text.Json;
using Engine;
using Lanes.Client;

namespace Game.Launcher;

// Reading the version service's answer.
public sealed partial class RequestVer
{
    /// <summary>Any reply ends the step, also one that cannot be read.</summary>
    public void SvrVerCallBack(byte[] body)
    {
        try
        {
            // An empty body is no reply either: it is told, and offers no version, as any other that does not parse.
            ParseVersion(JsonReply.Parse(body) ?? throw new JsonException("The reply is empty."));
        }
        catch (JsonException error)
        {
            Debuger.LogError("解析AMS数据报错{0}", error.Message);
            SetDataVer(eDataVerType.svr, Unknown);
        }
        Comp();
    }

    public void SvrVerErrorCallBack(string error)
    {
        Debuger.WriteToLogFile("请求版本号失败：" + error);
        Executing();
    }

    /// <summary>A missing member ends the reading; what came before it is kept.</summary>
    public void ParseVersion(JsonElement json)
    {
        (int gameVersion, int dataVersion) = (Unknown, Unknown);
        try
        {
            JsonElement version = json.Member("version");
            gameVersion = version.Member("game_ver").AsInt();
            dataVersion = version.Member("data_ver").AsInt();
            VerDataManager.CdnUrl = version.Member("cdn").AsText() ?? "";
            VerDataManager.ForceUrl = version.Member("force_url").AsText() ?? "";
            VerDataManager.ForceDesc = version.Member("desc").AsText() ?? "";
        }
        catch (JsonException error)
        {
            Debuger.LogError("解析newversion失败：{0}", error);
        }
        SetDataVer(eDataVerType.svr, dataVersion);
        SvrGameVer = gameVersion;
    }

    public void ParseMaintainData(JsonElement json)
    {
        try
        {
            if (JsonReply.MaintenanceSwitch(json) is { } onOrOff)
                Versions.SetMaintainData(new MaintainData { OnOrOff = onOrOff });
        }
        catch (JsonException error)
        {
            Debuger.LogError("解析系统维护信息失败：{0}", error);
        }
    }
}
