using Lanes.Base;
using Lanes.Client;

namespace Lanes.Builder;

/// <summary>Lays a package out as a content server serves it: every file loose under its listed name, and the list.</summary>
public static class UpdateFiles
{
    public static void Write(string content, string output)
    {
        DirectoryInfo package = Directory.CreateTempSubdirectory("lanes-package-");
        try
        {
            AppPackage.Write(content, package.FullName);
            FromPackage(package.FullName, output);
        }
        finally
        {
            package.Delete(recursive: true);
        }
    }

    public static void FromPackage(string package, string output)
    {
        const string list = AssetBundleUtility.VersionSettings;
        FileUtil.CopyDictionary(Path.Combine(package, AssetBundleUtility.GameAssets), output);
        ZipFiles.Unpack(Path.Combine(package, AssetBundleUtility.AssetZipFileVariant), output);
        FileUtil.CopyFiles(Path.Combine(package, list), Path.Combine(output, list));
    }
}
