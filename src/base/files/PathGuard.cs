using System.Diagnostics.CodeAnalysis;

namespace Lanes.Base;

/// <summary>Keeps names that come from outside (archives, file lists, scripts) inside the folder meant for them.</summary>
public static class PathGuard
{
    /// <summary>
    /// Gives the full path of <paramref name="name"/> below <paramref name="folder"/>; false for a name that is empty,
    /// absolute or leads anywhere else. Either slash separates, and "./" is admitted.
    /// </summary>
    public static bool TryResolve(string folder, string name, [NotNullWhen(true)] out string? fullPath)
    {
        fullPath = null;
        name = FileUtil.WithForwardSlashes(name);
        if (Path.IsPathRooted(name) || name.Contains('\0'))
            return false;

        string root = Path.GetFullPath(folder + "/");
        string path = Path.GetFullPath(root + name);
        if (path.Length <= root.Length || !path.StartsWith(root, StringComparison.Ordinal))
            return false;

        fullPath = path;
        return true;
    }
}
