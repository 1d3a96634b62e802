using System.Text;
using Engine;
using Lanes.Base;
using Lanes.Client;

namespace Game.Launcher;

// "res_list": the files that were downloaded, and so go before those of the application package.
public sealed partial class VerDataManager
{
    public HashSet<string> setResList { get; } = [];

    public bool IsSandBoxData(string path) => setResList.Contains(path);

    public HashSet<string> GetSandBoxResList() => setResList;

    /// <summary>Creates the file when there is none.</summary>
    public void ReadSandBoxData()
    {
        string path = AppConst.LocalSandBoxResPath;
        try
        {
            if (File.Exists(path))
                setResList.UnionWith(File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            else
                File.WriteAllText(path, "");
            Debuger.WriteToLogFile($"读取沙盒文件完成:{setResList.Count}");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("读取沙盒文件报错：{0}", error);
        }
    }

    public void AddSandBoxData(string path) => AddSandBoxData([path]);

    public void AddSandBoxData(List<string> paths)
    {
        string lines = string.Concat(
            paths.Where(path => !string.IsNullOrEmpty(path) && setResList.Add(path)).Select(path => path + "\n")
        );
        if (lines.Length > 0)
            WriteSandBoxResList(lines);
    }

    /// <summary>Lets the application package's own copies count again.</summary>
    internal void DropDownloadsOfShippedFiles()
    {
        string[] shadowing = [.. setResList.Where(name => File.Exists(AppConst.StreamingResDir + name))];
        if (shadowing.Length == 0)
            return;

        // The files first: while the list still names them, a killed run can be made up for.
        foreach (string name in shadowing)
        {
            if (PathGuard.TryResolve(AppConst.HotfixDir, name, out string? path) && File.Exists(path))
                File.Delete(path);
        }
        string kept = string.Concat(setResList.Except(shadowing).Select(name => name + "\n"));
        FileLists.Replace(AppConst.LocalSandBoxResPath, Encoding.UTF8.GetBytes(kept));
        setResList.ExceptWith(shadowing);
    }

    public void WriteSandBoxResList(string content)
    {
        try
        {
            File.AppendAllText(AppConst.LocalSandBoxResPath, content);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("写入沙盒文件报错：[{0}],\r\n{1}", content, error);
        }
    }
}
