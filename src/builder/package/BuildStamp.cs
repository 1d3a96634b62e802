using System.Security.Cryptography;
using System.Text;
using Game.Launcher;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>
/// Digests of what a package was built from, the code that built it included, and of what was written. It is written
/// last, and is taken as missing when the package no longer holds what was written, as when a file was removed by hand.
/// </summary>
/// <param name="Assets">Of all that goes into bundles, which are the slow part.</param>
/// <param name="Data">Of the scripts, the sheets and the start-up configuration.</param>
internal sealed record BuildStamp(string Assets, string Data)
{
    private const string FileName = ".stamp";

    private static readonly Type[] Tools = [typeof(BuildStamp), typeof(AppConst), typeof(Bundle), typeof(FileUtil)];

    /// <param name="publicKey">The publisher's, whose change signs the list anew.</param>
    public static BuildStamp Of(ContentLayers content, string publicKey) =>
        new(
            Digest(content.Files.Where(file => !IsData(file.Key))),
            Digest(
                content
                    .Files.Where(file => IsData(file.Key))
                    .Append(KeyValuePair.Create(ListSignature.KeyFileName, Encoding.ASCII.GetBytes(publicKey)))
            )
        );

    /// <summary>A package that cannot be read through is taken as not built, to be written again.</summary>
    public static BuildStamp? Read(string package)
    {
        try
        {
            return
                File.Exists(PathIn(package))
                && File.ReadAllLines(PathIn(package)) is [var assets, var data, var written]
                && written == Written(package)
                ? new BuildStamp(assets, data)
                : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Erase(string package)
    {
        Directory.CreateDirectory(package);
        File.Delete(PathIn(package));
    }

    public void Write(string package) => File.WriteAllLines(PathIn(package), [Assets, Data, Written(package)]);

    private static string PathIn(string package) => Path.Combine(package, FileName);

    // Every file of the package but the stamp, by its path and bytes.
    private static string Written(string package) =>
        Digest(
            Directory
                .EnumerateFiles(package, "*", SearchOption.AllDirectories)
                .Select(file => FileUtil.WithForwardSlashes(Path.GetRelativePath(package, file)))
                .Where(path => path != FileName)
                .Order(StringComparer.Ordinal)
                .Select(path => KeyValuePair.Create(path, File.ReadAllBytes(Path.Combine(package, path))))
        );

    private static bool IsData(string path) => path.Split('/')[0] is "lua" or "sheets" or AppConst.GameConfig;

    private static string Digest(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (Type tool in Tools)
            digest.AppendData(tool.Module.ModuleVersionId.ToByteArray());
        foreach ((string path, byte[] bytes) in files)
        {
            digest.AppendData(Encoding.UTF8.GetBytes($"{path}|{bytes.Length}|"));
            digest.AppendData(bytes);
        }
        return Convert.ToHexString(digest.GetHashAndReset());
    }
}
