/*
 * Runs one zip packing or unpacking and lets a routine wait for it. SetTask stores the paths and
 * the kind of work, which Run reads, so it must come first. Run does the work on the thread that
 * calls it, through ZipFiles, and turns an exception into the Error state with its message. A
 * waiting routine polls MoveNext, which reads only the state, while the counts and Progress change
 * as files are done.
 */
using System.Collections;
using Lanes.Base;

namespace Engine.Asset.Compress;

/// <summary>One queued packing or unpacking. A routine can yield it to wait until it has ended or failed.</summary>
public sealed class CompressionTask : IEnumerator, IDisposable
{
    /// <summary>
    /// Volatile, so that a routine polling on another thread sees the change that ends its wait.
    /// </summary>
    private volatile CompressionTaskState state;
    private CompressionTaskType m_TaskType;
    private CompressionWay m_Way;
    private string m_FilePath = "";
    private string m_OutputPath = "";

    public CompressionTaskState State => state;

    /// <summary>Bytes unpacked over the archive's size: a rough figure that may pass 1, and that packing leaves at 0.</summary>
    public float Progress { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The number of files to pack.</summary>
    public int m_TotalCount { get; private set; }

    /// <summary>The number of files packed.</summary>
    public int m_CompleteCount { get; private set; }

    public object? Current => null;

    public void SetTask(string sourcePath, string outputPath, CompressionTaskType type, CompressionWay way) =>
        (m_FilePath, m_OutputPath, m_TaskType, m_Way) = (sourcePath, outputPath, type, way);

    public void OnErrorOccurred(string msg)
    {
        // Set before the state: whoever sees the volatile Error state then also finds the message.
        Error = msg;
        state = CompressionTaskState.Error;
    }

    public bool MoveNext() => State is not (CompressionTaskState.End or CompressionTaskState.Error);

    public void Reset() => Progress = 0;

    public void Dispose()
    {
        m_CompleteCount = 0;
        m_FilePath = m_OutputPath = "";
    }

    internal void Run()
    {
        try
        {
            Debuger.Log("start compression task");
            Debuger.Log("task type --->" + m_TaskType);
            // Thrown inside the try, so an unsupported way ends the task as Error rather than
            // reaching the caller.
            if (m_Way != CompressionWay.Zip)
                throw new NotSupportedException($"{m_Way} archives are not supported.");

            if (m_TaskType == CompressionTaskType.Compress)
                DoZipCompress();
            else
                DoZipDecompress();
            state = CompressionTaskState.End;
        }
        catch (Exception error)
        {
            Debuger.Log("Compression error--->" + error.Message);
            OnErrorOccurred(error.Message);
        }
    }

    private void DoZipCompress()
    {
        Debuger.Log("Invoke Compress Mthod");
        Debuger.Log("Way --->" + m_Way);
        // Pack skips the archive too, but the total is taken from this list: an old archive lying
        // in the folder would otherwise leave m_CompleteCount one short of it.
        string[] files =
        [
            .. FileUtil.GetAllFilesAtDirectory(m_FilePath).Where(file => !ZipFiles.IsPartOf(file, m_OutputPath)),
        ];
        m_TotalCount = files.Length;
        ZipFiles.Pack(m_FilePath, files, m_OutputPath, onFilePacked: () => m_CompleteCount++);
    }

    private void DoZipDecompress()
    {
        // Returns before the archive is looked at, so even a missing one raises no error and Run
        // sets End.
        if (string.IsNullOrEmpty(m_OutputPath))
            return;

        long archiveSize = new FileInfo(m_FilePath).Length;
        Debuger.Log("compress file size = {0}", archiveSize);
        long unpacked = 0;
        ZipFiles.Unpack(m_FilePath, m_OutputPath, OnEntryUnpacked);

        void OnEntryUnpacked(long size)
        {
            unpacked += size;
            // An archive of 1000 bytes with entries of 600 and 900 gives 0.6, then 1.5.
            Progress = (float)unpacked / archiveSize;
            Debuger.Log("complete file size = {0}", unpacked);
            Debuger.Log("progress = {0}", Progress);
        }
    }
}
