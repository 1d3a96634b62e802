using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Lanes.Builder;

/// <summary>Lays a package out as a content server serves it: every file loose under its listed name, and the list.</summary>
public static class UpdateFiles
{
    public static void Write(string content, string output, PublisherKey key)
    {
        ContentFiles.RefuseOutputAmong([content], output);
        ContentFiles.RefuseKeyIn(output, key);
        using OutputLock held = OutputLock.Take(output);
        // The package is built in a folder of its own, so that its lock's file, which lies beside it, goes with it.
        DirectoryInfo scratch = Directory.CreateTempSubdirectory("lanes-package-");
        try
        {
            string package = Path.Combine(scratch.FullName, "package");
            AppPackage.Write(content, package, key);
            FromPackage(package, output);
        }
        finally
        {
            scratch.Delete(recursive: true);
        }
    }

    /// <summary>The package's list goes with the signature that its key gave it.</summary>
    public static void FromPackage(string package, string output)
    {
        const string list = AssetBundleUtility.VersionSettings;
        FileUtil.CopyDictionary(Path.Combine(package, AssetBundleUtility.GameAssets), output);
        ZipFiles.Unpack(Path.Combine(package, AssetBundleUtility.AssetZipFileVariant), output);
        foreach (string file in (string[])[list, ListSignature.PathOf(list)])
            FileUtil.CopyFiles(Path.Combine(package, file), Path.Combine(output, file));
    }
}
