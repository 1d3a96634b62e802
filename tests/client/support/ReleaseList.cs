using Engine.ThreadModule;
using Game.Launcher;
using Lanes.Base;
using Lanes.Tests;

namespace Lanes.Client.Tests;

/// <summary>
/// A server's list names every file of its release, as the builder writes it, and an update drops what it does not
/// name. A test that serves only the files that it changes lists the packaged ones beside them with this; a list that
/// its publisher signed is signed again, as the publisher would, and one that a test means to be unsigned stays so.
/// </summary>
internal static class ReleaseList
{
    /// <summary>
    /// Adds to the served list the packaged files that it does not name, as they shipped. Once the client is made, whose
    /// package they are of.
    /// </summary>
    public static void KeepPackaged(string servedList)
    {
        if (!File.Exists(servedList))
            return;
        string signature = ListSignature.PathOf(servedList);
        bool signed =
            File.Exists(signature)
            && ListSignature.WhyNotSigned(File.ReadAllBytes(servedList), File.ReadAllBytes(signature)) is null;
        string served = File.ReadAllText(servedList);
        string lineEnd = served.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        string[] lines = served.Split(lineEnd);
        HashSet<string> named = [.. lines.Skip(1).Select(FileList.NameOf).OfType<string>()];
        IEnumerable<string> packaged = FileUtil
            .DecryptToString(File.ReadAllBytes(FileLists.PackagedPath))
            .Split('\n')
            .Skip(1)
            .Where(line => FileList.NameOf(line) is { } name && !named.Contains(name));
        File.WriteAllText(servedList, string.Join(lineEnd, [lines[0], .. packaged, .. lines[1..]]));
        if (signed)
            ServedList.Sign(servedList);
    }
}
