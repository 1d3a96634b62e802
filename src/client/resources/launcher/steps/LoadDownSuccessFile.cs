using System.Text;
using Engine;
using Engine.ThreadModule;
using Lanes.Base;
using Lanes.Client;
using Lanes.Runtime;

namespace Game.Launcher;

/// <summary>
/// Keeps the download record: what an update has fetched so far, so that it can go on after an interruption. The commit
/// of the update removes it.
/// </summary>
public sealed class LoadDownSuccessFile : LauncherNodeBase
{
    private bool forgotten;
    private bool isWriteDue;

    // Noted in this frame, and written at its end.
    private readonly StringBuilder pending = new();

    public static string filePath => AppConst.LocalDownPath + "down_success.txt";

    public override int Type => (int)eLauncherNodeType.LoadDownSuccessFile;

    /// <summary>Each file's check field by its name; null when there was no record.</summary>
    public Dictionary<string, string>? dicSuccessMD5 { get; private set; } = [];

    public override void Begin()
    {
        base.Begin();
        ThreadParseSuccessFileEventMediator.Instance.actionCallBack = ParseSuccessData;
        ThreadParseSuccessFileEventMediator.Instance.Register();
    }

    public Dictionary<string, string>? GetData() => dicSuccessMD5;

    public void ParseSuccessData(Dictionary<string, string>? record)
    {
        dicSuccessMD5 = forgotten ? null : record;
        Comp();
    }

    /// <summary>
    /// Notes a file as fetched. A frame's notes are written together at its end: a write for each file held the frames
    /// of an update of many small files up longer than their downloads took.
    /// </summary>
    public void SetSuccessData(string path, string checkField)
    {
        if (!isWriteDue)
            Updater.Instance.AddLateUpdate(WritePending);
        isWriteDue = true;
        pending.Append(path).Append('|').Append(checkField).Append('\n');
    }

    /// <summary>
    /// Writes the notes not yet written. A kill before then loses only those, and their files are fetched again. Notes
    /// that the disk refused are kept, and written with the next ones.
    /// </summary>
    public void WritePending()
    {
        Updater.Instance.RemoveLateUpdate(WritePending);
        isWriteDue = false;
        if (pending.Length == 0)
            return;
        try
        {
            FileUtil.CreateFolderOf(filePath);
            // A pipe there would hold the frame until something read it. Down/ is the launcher's alone.
            if (KeptFile.IsNoFile(filePath))
                File.Delete(filePath);
            Append(pending.ToString());
            pending.Clear();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("The download record could not be written: {0}", error.Message);
        }
    }

    // A kill inside a write, or a disk that filled up in it, leaves the last line without its end: the new lines begin
    // on a line of their own, or the first of them would be read as part of that one, and its file fetched again.
    private static void Append(string lines)
    {
        using var record = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        bool isLineOpen = record.Length > 0 && LastByteOf(record) != '\n';
        record.Seek(0, SeekOrigin.End);
        if (record.Length == 0)
            record.Write(Encoding.UTF8.Preamble);
        if (isLineOpen)
            record.WriteByte((byte)'\n');
        record.Write(Encoding.UTF8.GetBytes(lines));
    }

    private static int LastByteOf(FileStream record)
    {
        record.Seek(-1, SeekOrigin.End);
        return record.ReadByte();
    }

    /// <summary>The recorded files are being overwritten.</summary>
    internal void Forget()
    {
        (forgotten, dicSuccessMD5) = (true, null);
        pending.Clear();
        AssetFileIO.SafeDeleteFile(filePath);
        StagingFolder.Drop();
    }
}
