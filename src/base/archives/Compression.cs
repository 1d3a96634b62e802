using Lanes.Base;

namespace Engine.Asset.Compress;

/// <summary>
/// Packs and unpacks zip archives, either at once or as queued tasks. One worker thread runs the tasks in order and
/// lives only while there are any.
/// </summary>
public static class Compression
{
    private static readonly Queue<CompressionTask> m_WaitingTasks = new();
    private static Thread? m_Thread;

    public static CompressionTask StartCompress(
        string directory,
        string output,
        CompressionWay way = CompressionWay.Zip
    ) =>
        Start(
            FileUtil.WithForwardSlashes(directory),
            FileUtil.WithForwardSlashes(output),
            CompressionTaskType.Compress,
            way
        );

    public static CompressionTask StartDecompress(
        string zipPath,
        string outFile,
        CompressionWay way = CompressionWay.Zip
    ) => Start(FileUtil.WithForwardSlashes(zipPath), outFile, CompressionTaskType.Decompress, way);

    public static void AddTask(CompressionTask task)
    {
        lock (m_WaitingTasks)
        {
            m_WaitingTasks.Enqueue(task);
            if (m_Thread is not null)
                return;

            m_Thread = new Thread(RunTasks) { IsBackground = true, Name = nameof(Compression) };
            m_Thread.Start();
        }
    }

    /// <summary>Packs the listed files, named by their paths below the root. Failures reach the caller.</summary>
    public static void DoZipCompress(string rootDirectory, IEnumerable<string> doZipFileList, string toZipFile) =>
        ZipFiles.Pack(rootDirectory, doZipFileList, toZipFile);

    /// <summary>Unpacks, skipping entries that lead outside the folder. Failures reach the caller.</summary>
    public static void DoZipDecompress(string zipFile, string saveToPath) => ZipFiles.Unpack(zipFile, saveToPath);

    private static CompressionTask Start(string source, string output, CompressionTaskType type, CompressionWay way)
    {
        var task = new CompressionTask();
        task.SetTask(source, output, type, way);
        AddTask(task);
        return task;
    }

    private static void RunTasks()
    {
        while (TakeTaskOrRetire() is { } task)
            task.Run();
    }

    // One step under the lock, so that no task can arrive between the worker's last look and its end.
    private static CompressionTask? TakeTaskOrRetire()
    {
        lock (m_WaitingTasks)
        {
            if (!m_WaitingTasks.TryDequeue(out CompressionTask? task))
                m_Thread = null;
            return task;
        }
    }
}
