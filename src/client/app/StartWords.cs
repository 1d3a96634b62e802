using System.Globalization;
using Game.Launcher;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// What a start says when it ends before the scripts are up, and so without the game's texts: a second copy on the data
/// folder, a lock that cannot be taken, a library of the program's that cannot be loaded, content that is missing or
/// damaged, and the preferences that cannot be read; and the band of the update, which the launch screen puts up before
/// the scripts' texts are. The language that the player chose is kept in those preferences, so it speaks the system's
/// language, as a first start does before any choice is kept: Chinese where the system speaks Chinese, and English
/// elsewhere.
/// </summary>
public static class StartWords
{
    // The game's Chinese of these words, where its texts have them as they have them; the system's reasons stay as the
    // system gives them.
    private static readonly Dictionary<string, string> Chinese = new()
    {
        ["start_refused"] = "游戏无法启动：{1}",
        ["prefs_unreadable"] = "无法读取偏好设置 {1}：{2}。请将它移开，或让游戏可以读取它，然后重新启动游戏。",
        ["start_already_running"] = "Lanes 已在运行，正在使用 {1}",
        ["start_lock_not_taken"] = "无法获取锁文件 {1}：{2}。",
        ["start_lock_is_link"] = "它是一个链接",
        ["start_lock_is_device"] = "它是一个设备，不是文件",
        ["start_lock_is_pipe"] = "它是一个管道，不是文件",
        ["start_library_unusable"] = "无法加载游戏的库 {1}：{2}。",
        ["start_library_missing"] = "{2} 中缺少游戏的库 {1}。",
        ["start_library_cut_short"] = "游戏的库 {1} 不完整：它只有 {3} 字节中的 {2} 字节。",
        ["start_content_missing"] = "游戏内容缺失或已损坏（{1}）。请用 ./play 构建游戏内容。",
        ["start_game_file_missing"] = "游戏文件 {1} 缺失。",
        ["start_game_file_damaged"] = "游戏文件 {1} 已损坏。",
        ["start_game_file_unreadable"] = "无法读取游戏文件 {1}：{2}。",
        ["start_game_folder_unreadable"] = "无法读取游戏文件夹 {1}：{2}。",
        ["start_folder_is_file"] = "它是一个文件，不是文件夹",
        ["start_folder_is_pipe"] = "它是一个管道，不是文件夹",
        ["start_folder_is_device"] = "它是一个设备，不是文件夹",
        ["start_folder_leads_nowhere"] = "它是一个不指向任何地方的链接",
        // The band of the update, which the launch screen puts up before the scripts' texts are up.
        ["update_title"] = "游戏更新",
        ["update_unsigned"] =
            "游戏服务器上的更新没有游戏发行商的签名，因此没有下载其中任何内容。你将继续使用现有版本，游戏会在下次启动时再次检查更新。",
        ["update_older"] =
            "游戏服务器提供的游戏版本比你现有的版本更旧，因此没有下载其中任何内容。你将继续使用现有版本，游戏会在下次启动时再次检查更新。",
        ["update_kept_out"] =
            "游戏服务器上的更新无法安装，因此没有采用其中任何内容。你将继续使用现有版本，游戏会在下次启动时再次检查更新。",
    };

    /// <summary>The start ended, for the reason given.</summary>
    public static Wording Refused(Wording reason) => Wording.Of("start_refused", "The game did not start: {1}", reason);

    /// <summary>Another copy of the game holds the data folder.</summary>
    public static Wording AlreadyRunning(string folder) =>
        Wording.Of("start_already_running", "Lanes is already running on {1}", folder);

    /// <summary>The data folder's lock cannot be taken, for the reason given.</summary>
    public static Wording LockNotTaken(string file, Wording reason) =>
        Wording.Of("start_lock_not_taken", "The lock {1} cannot be taken: {2}.", file, reason);

    /// <summary>What stands in the lock's place, where no lock can be had of it, or in a library's.</summary>
    public static readonly Wording LockIsALink = Wording.Of("start_lock_is_link", "It is a link");

    public static readonly Wording LockIsADevice = Wording.Of("start_lock_is_device", "Is a device, not a file");

    public static readonly Wording LockIsAPipe = Wording.Of("start_lock_is_pipe", "Is a pipe, not a file");

    /// <summary>A native library that ships with the program cannot be loaded from the file given, for the reason given.
    /// </summary>
    public static Wording LibraryUnusable(string file, Wording reason) =>
        Wording.Of("start_library_unusable", "The game's library {1} cannot be loaded: {2}.", file, reason);

    /// <summary>A native library that ships with the program stands nowhere that the program looks for it.</summary>
    public static Wording LibraryMissing(string file, string folder) =>
        Wording.Of("start_library_missing", "The game's library {1} is missing from {2}.", file, folder);

    /// <summary>
    /// A native library that ships with the program ends before the parts that the system's loader maps from it, which it
    /// would map past the file's end, and the process would die at the first touch of them.
    /// </summary>
    public static Wording LibraryCutShort(string file, long length, long end) =>
        Wording.Of(
            "start_library_cut_short",
            "The game's library {1} is cut short: it holds {2} bytes of its {3}.",
            file,
            length.ToString(CultureInfo.InvariantCulture),
            end.ToString(CultureInfo.InvariantCulture)
        );

    /// <summary>The package's built-in content, which the first scene comes from, cannot be opened.</summary>
    public static Wording ContentMissing(string file) =>
        Wording.Of(
            "start_content_missing",
            "The game's content is missing or damaged ({1}). Build it with ./play.",
            file
        );

    /// <summary>A file of the package that the launch screen itself needs, and so cannot tell of.</summary>
    public static Wording GameFileMissing(string file) =>
        Wording.Of("start_game_file_missing", "The game's file {1} is missing.", file);

    public static Wording GameFileDamaged(string file) =>
        Wording.Of("start_game_file_damaged", "The game's file {1} is damaged.", file);

    /// <summary>
    /// Something other than a file stands in the place of one of the game's files: a folder, a pipe or a device, its
    /// links followed; null where a file or nothing does.
    /// </summary>
    public static Wording? GameFileNoFile(string file) =>
        KeptFile.NoFileAt(file) is { } reason
            ? Wording.Of(
                "start_game_file_unreadable",
                "The game's file {1} cannot be read: {2}.",
                file,
                NoFile(file, reason)
            )
            : null;

    // The game's own words are said in the player's language; the system's stay as it gives them.
    private static Wording NoFile(string file, string reason) =>
        KeptFile.IsPipe(file) ? LockIsAPipe
        : KeptFile.IsDevice(file) ? LockIsADevice
        : Wording.Plain(reason);

    /// <summary>
    /// Something other than a folder stands where a folder of one of the game's files belongs: a file, a pipe, a device
    /// or a link that leads nowhere, at the nearest of its folders that is not there as one. Null where each of them is
    /// a folder or nothing, and so the file itself is what is missing.
    /// </summary>
    public static Wording? GameFolderNoFolder(string file)
    {
        for (
            string? folder = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(file));
            !string.IsNullOrEmpty(folder) && !Directory.Exists(folder);
            folder = Path.GetDirectoryName(folder)
        )
        {
            if (KeptFile.NoFolderAt(folder) is { } reason)
                return Wording.Of(
                    "start_game_folder_unreadable",
                    "The game's folder {1} cannot be read: {2}.",
                    folder,
                    NotFolders.FirstOrDefault(words => words.English == reason) ?? Wording.Plain(reason)
                );
        }
        return null;
    }

    // What stands in a folder's place, in the words that the system's judge gives, said in the player's language.
    private static readonly Wording[] NotFolders =
    [
        Wording.Of("start_folder_is_file", "Is a file, not a folder"),
        Wording.Of("start_folder_is_pipe", "Is a pipe, not a folder"),
        Wording.Of("start_folder_is_device", "Is a device, not a folder"),
        Wording.Of("start_folder_leads_nowhere", "It is a link that leads nowhere"),
    ];

    /// <summary>The words in the system's language, English where the game has none of its texts.</summary>
    public static string InSystemLanguage(Wording words) =>
        words.Say(key => TextOf(key, VerDataManager.DeviceLanguage));

    /// <summary>The game's text of the key in that language, for words told before the scripts' texts are up; null where
    /// there is none here, so that the English that came with the words is said.</summary>
    public static string? TextOf(string key, LanguageType language) =>
        language is LanguageType.SimplifiedChinese or LanguageType.TraditionalChinese
            ? Chinese.GetValueOrDefault(key)
            : null;
}
