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
        DirectoryInfo package = Directory.CreateTempSubdirectory("lanes-package-");
        try
        {
            AppPackage.Write(content, package.FullName, key);
            FromPackage(package.FullName, output);
        }
        finally
        {
            package.Delete(recursive: true);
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
