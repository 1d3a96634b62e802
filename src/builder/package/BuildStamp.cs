using System.Security.Cryptography;
using System.Text;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Lanes.Builder;

/// <summary>Digests of what a package was built from, the code that built it included. It is written last.</summary>
/// <param name="Assets">Of all that goes into bundles, which are the slow part.</param>
/// <param name="Data">Of the scripts, the sheets and the start-up configuration.</param>
internal sealed record BuildStamp(string Assets, string Data)
{
    private const string FileName = ".stamp";

    private static readonly Type[] Tools = [typeof(BuildStamp), typeof(AppConst), typeof(Bundle), typeof(FileUtil)];

    public static BuildStamp Of(ContentLayers content) =>
        new(
            Digest(content.Files.Where(file => !IsData(file.Key))),
            Digest(content.Files.Where(file => IsData(file.Key)))
        );

    public static BuildStamp? Read(string package) =>
        File.Exists(PathIn(package)) && File.ReadAllLines(PathIn(package)) is [var assets, var data]
            ? new BuildStamp(assets, data)
            : null;

    public static void Erase(string package)
    {
        Directory.CreateDirectory(package);
        File.Delete(PathIn(package));
    }

    public void Write(string package) => File.WriteAllLines(PathIn(package), [Assets, Data]);

    private static string PathIn(string package) => Path.Combine(package, FileName);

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
