namespace Engine.ThreadModule;

// The folders that the workers write into. A worker makes its folder itself: waiting a frame for the main thread to
// make it held every worker up at each new folder of an update.
public sealed partial class ThreadDownEventMediator
{
    private readonly Lock checkDirLockObject = new();
    private readonly HashSet<string> setHasDir = [];

    /// <summary>Makes the folder unless it is known to exist. False, and logged, when it cannot be made. Any thread.</summary>
    public bool AddCreateDir(string dir)
    {
        lock (checkDirLockObject)
        {
            if (setHasDir.Contains(dir))
                return true;
            try
            {
                Directory.CreateDirectory(dir);
                return setHasDir.Add(dir);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException)
            {
                ThreadEventMediatorManager.Instance.AddErrorLog($"热更创建目录失败：{dir},{error}");
                return false;
            }
        }
    }

    private void ForgetFolders()
    {
        lock (checkDirLockObject)
            setHasDir.Clear();
    }
}
