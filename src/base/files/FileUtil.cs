using System.Security.Cryptography;
using Engine;

namespace Lanes.Base;

/// <summary>Reads the game's scrambled data files, and lists, copies and digests files. Safe on any thread.</summary>
public static partial class FileUtil
{
    /// <summary>32 lower-case hex digits, or the empty text for a file that is missing or cannot be read.</summary>
    public static string GetMD5(string filePath) => GetMD5(filePath, "Fail to get md5 value, error:{0}");

    /// <summary>The same, logging a failure's message through <paramref name="errorFormat"/>.</summary>
    public static string GetMD5(string filePath, string errorFormat)
    {
        if (!File.Exists(filePath))
            return "";

        try
        {
            using FileStream file = File.OpenRead(filePath);
            return Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError(errorFormat, error.Message);
            return "";
        }
    }

    /// <summary>
    /// Every file under the folder with "/" separators, a folder's own before its subfolders', each in name order.
    /// ".meta" files in subfolders are always left out.
    /// </summary>
    public static string[] GetAllFilesAtDirectory(string dirRoot, bool withoutMeta = true) =>
        [
            .. Directory
                .GetFiles(dirRoot)
                .Where(file => !withoutMeta || Path.GetExtension(file) != ".meta")
                .Select(WithForwardSlashes)
                .Order(StringComparer.Ordinal),
            .. Directory
                .GetDirectories(dirRoot)
                .Order(StringComparer.Ordinal)
                .SelectMany(folder => GetAllFilesAtDirectory(folder)),
        ];

    /// <summary>Copies every file under one folder to the same place under another.</summary>
    public static void CopyDictionary(string from, string to)
    {
        foreach (string file in GetAllFilesAtDirectory(from))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            CreateFolderOf(target);
            CopyFiles(file, target);
        }
    }

    public static void CopyFiles(string from, string to) => File.Copy(from, to, overwrite: true);

    public static void CreateFolderOf(string filePath)
    {
        if (Path.GetDirectoryName(filePath) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
    }

    /// <summary>Deletes a folder and what it holds; nothing when there is none.</summary>
    public static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    public static string WithForwardSlashes(string path) => path.Replace('\\', '/');
}
