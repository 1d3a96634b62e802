using System.Collections;
using System.Globalization;
using Engine;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

// Getting the archives into memory: the package's own first, then the parts of the expansion file.
public sealed partial class Uncompress
{
    private static bool IsAndroid => App.Device.Platform == RunningPlatform.Android;

    internal static string ArchivePath => AppConst.streamingPath + AssetBundleUtility.AssetZipFileVariant;

    /// <summary>A routine that copies a file list out of the package.</summary>
    public IEnumerator CopyHotfix(string from, string to) => Read(from, list => FileLists.Replace(to, list));

    private void BeginLoad()
    {
        // An Android package is itself an archive, whose files only a request can read.
        if (IsAndroid || GameEngine.Instance.GMTools.UseGameLaunch)
        {
            GameEngine.Instance.StartRoutine(Read(FileLists.PackagedPath, OnListRead));
            return;
        }

        Try(() =>
        {
            InstallList(FromPackage(FileLists.PackagedPath), PackageFile.Read(PackagedSignature));
            CompLoad(FromPackage(ArchivePath));
        });
    }

    private static string PackagedSignature => ListSignature.PathOf(FileLists.PackagedPath);

    // The package's list is checked as a served one is: it decides what is run until the first update.
    private static void InstallList(byte[] list, byte[]? signature)
    {
        if (ListSignature.WhyNotSigned(list, signature) is { } why)
            throw new UnsignedListException(FileLists.PackagedPath, why);
        FileLists.Install(list, signature!);
    }

    private static byte[] FromPackage(string path) =>
        PackageFile.Read(path)
        ?? throw new FileNotFoundException(PackageFile.Unreadable(path, PackageFile.NotThere), path);

    private void OnListRead(byte[] list) =>
        GameEngine.Instance.StartRoutine(
            Read(
                PackagedSignature,
                signature =>
                {
                    InstallList(list, signature);
                    GameEngine.Instance.StartRoutine(Read(ArchivePath, CompLoad));
                }
            )
        );

    private IEnumerator Read(string path, Action<byte[]> use)
    {
        using WebCall call = WebCall.Get(path).Send();
        while (!call.IsDone)
        {
            Progress(call.Progress);
            yield return null;
        }

        if (call.Error is null)
            Try(() => use(call.Bytes));
        else
            Fail(call.Error);
    }

    private void CompLoad(byte[] archive)
    {
        // The unpacker refuses an empty archive too, in words of its own that name only the folder it was to fill.
        if (archive.Length == 0)
            throw new IOException(
                PackageFile.NotAFile(ArchivePath) is { } notAFile
                    ? PackageFile.Unreadable(ArchivePath, notAFile)
                    : PackageFile.Damaged(ArchivePath, "it is empty")
            );
        AddToUncompressThread(archive, ArchivePath);
        if (VerDataManager.IsObbMode == 1 && !Try(DealObbRes, "处理obb包："))
            return;

        LaunchCommands.Describe("uncompress");
        Progress(0);
    }

    // The expansion file is whole zip archives, back to back. On a desktop it lies in the package's folder.
    private void DealObbRes()
    {
        string folder = IsAndroid ? $"/sdcard/Android/obb/{App.Identifier}/" : AppConst.streamingPath;
        string path = $"{folder}main.{GameVersion}.{App.Identifier}.obb";
        if (!File.Exists(path))
        {
            Debuger.LogError("沒有找到obb包的路徑:" + path);
            return;
        }

        // The sizes come from the configuration; one beyond what is left of the file is damage, found before a part
        // of that size is allocated.
        using FileStream file = File.OpenRead(path);
        foreach (string size in Versions.GetStringByConfig(ConfigKeys.ExpansionSizes).Split('|'))
        {
            int length = int.Parse(size, CultureInfo.InvariantCulture);
            if (length > file.Length - file.Position)
                throw new EndOfStreamException(
                    $"The expansion file {path} ends before its part of {length} bytes: it is damaged."
                );
            byte[] part = new byte[length];
            file.ReadExactly(part);
            AddToUncompressThread(part, path);
        }
        Versions.ResPackageIndex = VerDataManager.AllResPackages;
    }
}
