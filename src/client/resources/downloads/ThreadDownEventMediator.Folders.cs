namespace Engine.ThreadModule;

// Workers ask for folders, and the main thread makes them.
public sealed partial class ThreadDownEventMediator
{
    private readonly Lock checkDirLockObject = new();
    private readonly HashSet<string> setHasDir = [];
    private readonly HashSet<string> setWaitCreateDir = [];

    public bool CheckHasDir(string dir)
    {
        lock (checkDirLockObject)
            return setHasDir.Contains(dir);
    }

    public void AddCreateDir(string dir)
    {
        lock (checkDirLockObject)
            setWaitCreateDir.Add(dir);
    }

    /// <summary>Once this turns false, the folder either exists or could not be made.</summary>
    internal bool IsCreatingDir(string dir)
    {
        lock (checkDirLockObject)
            return setWaitCreateDir.Contains(dir);
    }

    private void CreatDir()
    {
        lock (checkDirLockObject)
        {
            foreach (string dir in setWaitCreateDir)
            {
                try
                {
                    Directory.CreateDirectory(dir);
                    setHasDir.Add(dir);
                }
                catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Debuger.LogError("热更创建目录失败：{0},{1}", dir, error);
                }
            }
            setWaitCreateDir.Clear();
        }
    }

    private void ForgetFolders()
    {
        lock (checkDirLockObject)
        {
            setHasDir.Clear();
            setWaitCreateDir.Clear();
        }
    }
}
