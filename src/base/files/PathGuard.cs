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

    // Stands for any folder when a name is read on its own: nothing is looked up below it.
    private static readonly string AnyFolder = Path.GetFullPath("/any-folder/");

    /// <summary>
    /// Gives the one spelling of the place that <paramref name="name"/> names below any folder, as
    /// <see cref="TryResolve"/> reads it ("a//b", "a/./b", "a\b" and "x/../a/b" are all "a/b"); false for a name that
    /// leads out of the folder.
    /// </summary>
    public static bool TryNormalize(string name, [NotNullWhen(true)] out string? normalized)
    {
        normalized = TryResolve(AnyFolder, name, out string? path)
            ? FileUtil.WithForwardSlashes(Path.GetRelativePath(AnyFolder, path))
            : null;
        return normalized is not null;
    }
}
