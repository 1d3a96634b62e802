using System.Collections;
using System.Text;
using Engine;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>Reads the start-up configuration, and notices a new package that meets an older one's downloads.</summary>
public sealed partial class GameConfig : LauncherNodeBase
{
    internal const string LOCAL_GAME_VER = "local_game_ver";

    static GameConfig() => World.Resetting += () => dicAllData.Clear();

    public static Dictionary<string, string> dicAllData { get; } = [];

    public override int Type => (int)eLauncherNodeType.GameConfig;

    private static string FilePath => AppConst.streamingPath + AppConst.GameConfig;

    private static int GameVersion => Versions.GetIntByConfig(ConfigKeys.GameVersion);

    /// <summary>The "key=value" lines of a configuration's text, in order.</summary>
    public static IEnumerable<KeyValuePair<string, string>> Entries(string text) =>
        text.Split('\r', '\n')
            .Select(line => line.Split('=', 2))
            .Where(parts => parts is [{ Length: > 0 }, _])
            .Select(parts => KeyValuePair.Create(parts[0], parts[1]));

    /// <summary>Takes the file both as bytes and as text, since only what follows its first "@" is scrambled.</summary>
    public static void ParseData(byte[] bytes, string content)
    {
        foreach ((string key, string value) in Entries(FileUtil.DecryptFileForByte(bytes, content)))
            dicAllData[key] = value;
        Debuger.WriteToLogFile("包体内版本加载完毕==>" + content.Split('@')[0]);
    }

    /// <summary>Loads the configuration at once, for a script that cannot wait for this step.</summary>
    public static void InitEditorData()
    {
        if (AssetFileIO.SafeReadAllBytes(FilePath) is not { } bytes)
        {
            Debuger.LogError("加载game_config失败，文件不存在：{0}", FilePath);
            return;
        }

        ParseData(bytes, Encoding.UTF8.GetString(bytes));
        Publish();
        if (ReviewedChannels.Contains(Versions.GetStringByConfig(ConfigKeys.Channel)))
            CheckExamine();
        else
            EndExamineCheck(underReview: false);
    }

    public override void Begin()
    {
        base.Begin();
        LaunchCommands.ShowProgress(0, eLauncherNodeType.GameConfig);
        LaunchCommands.Describe(LaunchCommands.CheckingVersions);
        CommandCenter.Instance.RegisterGameCommand(GameCommand.LauncherGameConfigOver, LauncherGameConfigOver);
        SendExamineState(false);
        GameEngine.Instance.StartRoutine(Load());
    }

    public void LauncherGameConfigOver(QuickVarList? args) => CheckOldRes();

    public void CheckOldRes()
    {
        if (State == eLauncherNodeState.Comp)
            return;

        if (CheckReplaceAPK())
        {
            // The question's only answer closes the game, which must then be started again.
            GameEngine.Instance.StartupHalted(
                this,
                $"The data folder {App.PersistentDataPath} holds another package's files; they are cleared when the"
                    + " notice is confirmed, and the game must then be started again."
            );
            LaunchCommands.Ask(LaunchBoxKind.PackageChanged, SureNewRes);
        }
        else
            Comp();
    }

    /// <summary>
    /// Whether the data folder was filled under another package, as its record says. Without a record nothing says
    /// so: the record is lost with the preferences, and the launcher has begun the folder afresh already.
    /// </summary>
    public bool CheckReplaceAPK()
    {
        if (Preferences.Has(LOCAL_GAME_VER))
            return Preferences.GetInt(LOCAL_GAME_VER) != GameVersion;

        SaveGameVer();
        return false;
    }

    /// <summary>
    /// Clears the older package's downloads and the launcher's records of them, and quits: what is already loaded may
    /// have come from them. The player's progress and settings stay.
    /// </summary>
    public void SureNewRes()
    {
        try
        {
            // Another package's releases are numbered on their own: the floor of the old one does not hold for it. It
            // goes first, while the preferences still name the old package: the clearing forgets that record, also
            // when the disk stops it or the game is killed once the lists are gone, and no later start asks about the
            // change again, so a floor left until after them would hold the new package for good.
            UpdateCommit.Settle();
            FileLists.ClearHighest();
            GameEngine.Instance.ClearOldRes();
            SaveGameVer();
            Comp();
        }
        catch (Exception error)
        {
            Debuger.WriteToLogFile(error.ToString());
        }
        SDKProxy.Instance.QuitGame();
    }

    public void SaveGameVer()
    {
        Preferences.SetInt(LOCAL_GAME_VER, GameVersion);

        // Now, before "res_list" is made: were the game killed with the list and without this, the next start would
        // have to unpack again.
        Preferences.Save();
    }

    public override void Comp()
    {
        SDKProxy.CreateInstance();
        Versions.ReadSandBoxData();
        CommandCenter.Instance.UnregisterGameCommand(GameCommand.LauncherGameConfigOver, LauncherGameConfigOver);
        base.Comp();
    }

    private static void Publish()
    {
        Versions.SetGameConfigData(dicAllData);
        AppConst.AmsUrl = Versions.GetStringByConfig(ConfigKeys.VersionService);
    }

    private IEnumerator Load()
    {
        using WebCall call = WebCall.Get(FilePath).Send();
        yield return call;

        // Without the whole of it the game knows neither its package nor its services, and what it would decide
        // after, such as that the data folder holds another package's files, would be wrong.
        if (Damage(call) is var (damage, textKey, detail))
        {
            Debuger.LogError("加载Zip中GameConfig.txt文件失败:" + damage);
            GameEngine.Instance.StopStartup(
                $"The game's file {FilePath} {damage}. {PackageFile.InstallAgain}",
                textKey,
                null,
                FilePath,
                detail
            );
            yield break;
        }
        ParseData(call.Bytes, call.Text);
        Publish();
        CheckOldRes();
    }

    // Why the file that was read is not the package's configuration, or null: in English, with the launch text that
    // tells it in the player's language and what goes in that text after the file. A pipe in its place gives what it
    // holds now, most often nothing, which is told as the pipe that it is; nothing there is told as the other files of
    // the package tell it, where the reading's own words named the path again.
    private static (string Damage, string TextKey, string Detail)? Damage(WebCall call)
    {
        if (call.Error is { } error)
            return Path.IsPathFullyQualified(FilePath) && !Path.Exists(FilePath)
                ? ($"cannot be read: {PackageFile.NotThere}", MissingText, "")
                : Unreadable(WithoutPath(error).TrimEnd('.'));
        if (DamageOfBytes(call) is not { } damage)
            return null;
        return PackageFile.NotAFile(FilePath) is { } notAFile ? Unreadable(notAFile) : damage;
    }

    private const string MissingText = "start_fail_config_missing";
    private const string UnreadableText = "start_fail_config_unreadable";
    private const string NoVersionText = "start_fail_config_no_version";
    private const string AlteredText = "start_fail_config_altered";

    // The system's reason, which stays as it gives it.
    private static (string, string, string) Unreadable(string reason) =>
        ($"cannot be read: {reason}", UnreadableText, reason);

    // The reading names the file first, which the sentence around it names already.
    private static string WithoutPath(string error) =>
        error.StartsWith(FilePath + ": ", StringComparison.Ordinal) ? error[(FilePath.Length + 2)..] : error;

    private static (string, string, string)? DamageOfBytes(WebCall call)
    {
        byte[] bytes = call.Bytes;
        int bodyStart = Array.IndexOf(bytes, (byte)'@') + 1;
        bool proven = bodyStart == 0 || FileUtil.DecryptWhole(bytes[bodyStart..]);
        List<KeyValuePair<string, string>> entries = [.. Entries(FileUtil.DecryptFileForByte(bytes, call.Text))];
        if (!entries.Any(entry => entry.Key == ConfigKeys.GameVersion))
            return ($"is damaged: it gives no {ConfigKeys.GameVersion}", NoVersionText, ConfigKeys.GameVersion);
        // Its scrambled part's key bytes prove nothing of themselves, as any producer may choose them. Ours takes them
        // from the digest, and only ours writes the digest of the listed files beside the versions.
        return !proven && entries.Any(entry => entry.Key == ConfigKeys.ContentDigest)
            ? ("is damaged: its bytes are not those that it was made with", AlteredText, "")
            : null;
    }
}
