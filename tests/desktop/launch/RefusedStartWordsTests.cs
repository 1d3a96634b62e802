using System.Globalization;
using Lanes.Client;
using Lanes.Client.Tests;

namespace Lanes.Desktop.Tests;

/// <summary>
/// A start that ends before the game has screens of its own is told in the window in the system's language, as the
/// refusal of preferences that cannot be read is: none of the player's texts can be had yet. The console keeps the
/// English, and the system's own reasons stay as the system gives them. It points the process's engine at a package of
/// its own, and so at that package's sheets, which the battle host of the online tests would otherwise read.
/// </summary>
[Collection(InThisProcess.Name)]
public sealed class RefusedStartWordsTests
{
    [Fact]
    public void EveryRefusedStartIsToldInTheSystemsChinese()
    {
        using var client = new TestClient();
        client.Device.Language = CultureInfo.GetCultureInfo("zh-CN");
        using var data = new TempFolder();
        using var installed = new TempFolder();
        // Its own copy of the package, since the built one is shared.
        string package = installed.PathOf("package");
        CopyFolder(App.PackagePath, package);
        ClientApplication.Prepare(package, client.DataFolder);
        string second = data.PathOf("second"),
            linked = data.PathOf("linked"),
            folder = data.PathOf("folder");
        string builtIn = Path.Combine(package, BuiltIn.PackageName, "resources");
        string launchBundle = Path.Combine(package, "GameAssets/Launch/all");

        // The English as the console and the log have always said it, and the Chinese of the game's.
        (string Case, Func<Wording> Told, string English, string Chinese)[] cases =
        [
            (
                "a second copy",
                SecondCopy,
                $"Lanes is already running on {second}",
                $"Lanes 已在运行，正在使用 {second}"
            ),
            (
                "a link",
                () => LockRefusal(linked, file => File.CreateSymbolicLink(file, data.PathOf("elsewhere"))),
                $"The game did not start: The lock {LockOf(linked)} cannot be taken: It is a link.",
                $"游戏无法启动：无法获取锁文件 {LockOf(linked)}：它是一个链接。"
            ),
            (
                "a folder",
                () => LockRefusal(folder, file => Directory.CreateDirectory(file)),
                $"The game did not start: The lock {LockOf(folder)} cannot be taken: Is a directory.",
                $"游戏无法启动：无法获取锁文件 {LockOf(folder)}：Is a directory。"
            ),
            (
                "content missing",
                ContentMissing,
                $"The game's content is missing or damaged ({builtIn}). Build it with ./play.",
                $"游戏内容缺失或已损坏（{builtIn}）。请用 ./play 构建游戏内容。"
            ),
            (
                "launch bundle missing",
                LaunchBundleMissing,
                $"The game did not start: The game's file {launchBundle} is missing.",
                $"游戏无法启动：游戏文件 {launchBundle} 缺失。"
            ),
        ];

        Wording[] told = [.. cases.Select(refusal => refusal.Told())];
        Assert.Equal(cases.Select(refusal => refusal.English), told.Select(words => words.English));
        Assert.Equal(cases.Select(refusal => $"{refusal.Case}: {refusal.Chinese}"), Said(told));
        client.Device.Language = CultureInfo.GetCultureInfo("zh-TW");
        Assert.Equal(cases.Select(refusal => $"{refusal.Case}: {refusal.Chinese}"), Said(told));
        client.Device.Language = CultureInfo.GetCultureInfo("fr-FR");
        Assert.Equal(cases.Select(refusal => $"{refusal.Case}: {refusal.English}"), Said(told));

        IEnumerable<string> Said(Wording[] words) =>
            cases.Zip(words, (refusal, said) => $"{refusal.Case}: {Game.InWindow(said)}");

        Wording SecondCopy()
        {
            using DataFolderLock first = DataFolderLock.Take(second);
            using DataFolderLock refused = DataFolderLock.Take(second);
            return refused.Refusal!;
        }

        static Wording LockRefusal(string folder, Action<string> blocker)
        {
            Directory.CreateDirectory(folder);
            blocker(LockOf(folder));
            using DataFolderLock held = DataFolderLock.Take(folder);
            return held.Refusal!;
        }

        Wording ContentMissing()
        {
            string kept = builtIn + ".kept";
            File.Move(builtIn, kept);
            try
            {
                ClientApplication.MountBuiltIn();
                return Wording.Plain("mounted");
            }
            catch (AssetException error)
            {
                return error.Words;
            }
            finally
            {
                File.Move(kept, builtIn);
            }
        }

        Wording LaunchBundleMissing()
        {
            File.Delete(launchBundle);
            client.AllowError(launchBundle).AllowError("LuaLaunch").Launch().Step(3);
            return StartWords.Refused(GameEngine.Existing!.StartupFailureWords!);
        }
    }

    private static string LockOf(string folder) => Path.Combine(folder, DataFolderLock.FileName);

    private static void CopyFolder(string from, string to)
    {
        foreach (string folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
