using System.Text;
using Game.Launcher;
using Lanes.Base;
using Lanes.Client;

namespace Engine.ThreadModule;

/// <summary>What the name of a listed file may be on the file systems that the game runs on.</summary>
internal static class ListedName
{
    // What those file systems take: bytes of one name, and of a whole path.
    private const int MostNameBytes = 255;
    private const int MostPathBytes = 4095;

    /// <summary>
    /// Why no file can be written under the name, in the game's folder or in the staging folder; null when one can.
    /// </summary>
    public static string? WhyUnfit(string name)
    {
        if (
            !PathGuard.TryResolve(AppConst.HotfixDir, name, out string? target)
            || StagingFolder.PathOf(name) is not { } staged
        )
            return "it leads out of the game's folder";
        // Every try of its download would be refused as a folder's path.
        if (Path.EndsInDirectorySeparator(target))
            return "its name ends in a slash, as only a folder's does";
        if (
            name.Split('/').Any(part => Encoding.UTF8.GetByteCount(part) > MostNameBytes)
            || Encoding.UTF8.GetByteCount(staged) > MostPathBytes
            || Encoding.UTF8.GetByteCount(target) > MostPathBytes
        )
            return "its name is longer than the file system takes";
        return null;
    }
}
