/*
 * Asks over HTTP whether this build is under review; the reply or the error lands in a callback,
 * and both end in EndExamineCheck, which publishes the flag and then reports the configuration
 * step over.
 */
using System.Text.Json;
using Engine;
using Lanes.Client;

namespace Game.Launcher;

// A build under a store's review is sent to a version service of its own, and shows no progress.
public sealed partial class GameConfig
{
    private static readonly string[] ReviewedChannels = ["110030", "200002"];

    public static void SendExamineState(bool isExamine)
    {
        // Set before the command goes out, because the launch panel's handler reads this field,
        // not an argument.
        VerDataManager.isExamine = isExamine;
        LaunchCommands.Send(GameCommand.LauncherExamineChange);
    }

    public static void CheckExamine() =>
        HttpHelper.Instance.GetIsExamine(
            Versions.GetIntByConfig(ConfigKeys.DataVersion),
            SuccessCallBack,
            ErrorCallBack
        );

    public static void SuccessCallBack(byte[] body)
    {
        // Stays null when the body is malformed JSON, which then counts as no review and leaves
        // AmsUrl unchanged.
        string? reviewService = null;
        try
        {
            reviewService = JsonReply.Parse(body)?.Member("audit_ip").AsText();
        }
        catch (JsonException error)
        {
            Debuger.LogError("解析审核信息报错{0}", error.Message);
        }
        AppConst.AmsUrl = reviewService ?? AppConst.AmsUrl;
        EndExamineCheck(underReview: reviewService is not null);
    }

    public static void ErrorCallBack(string error)
    {
        Debuger.WriteToLogFile("请求审核信息失败：" + error);
        // A failed request counts as no review, so the launch still gets its
        // LauncherGameConfigOver.
        EndExamineCheck(underReview: false);
    }

    private static void EndExamineCheck(bool underReview)
    {
        SendExamineState(underReview);
        LaunchCommands.Send(GameCommand.LauncherGameConfigOver);
    }
}
