using Lanes.Client;
using Lanes.Runtime;

namespace Engine.ThreadModule;

/// <summary>
/// An aid for finding a hang, off unless a developer sets <see cref="isOpenCheck"/>. The main thread tags the stretches
/// that it is inside, and a worker notes the open tags in a file now and then: a tag that keeps appearing is the hang.
/// </summary>
public sealed class ThreadCheckInfiniteLoopEventMediator
    : BaseThreadEventMediator<ThreadCheckInfiniteLoopEvent, ThreadCheckInfiniteLoopEventMediator>
{
    // Not locked: the worker must be able to look while the main thread is stuck anywhere.
    private static readonly int[] arrayInfiniteLoopTag = new int[5];
    private static readonly string?[] arrayInfiniteStr = new string?[2];

    public static bool isOpenCheck { get; set; }

    public static bool isPlaying { get; private set; }

    public static string DirPath => AssetFileIO.Combine(App.PersistentDataPath, "CheckInfiniteLoop");

    public static void EnterCheck(int i) => SetTag(arrayInfiniteLoopTag, i, 1);

    public static void ExitCheck(int i) => SetTag(arrayInfiniteLoopTag, i, 0);

    public static void EnterCheckStr(int i, string text) => SetTag(arrayInfiniteStr, i, text);

    public static void ExitCheckStr(int i) => SetTag(arrayInfiniteStr, i, null);

    /// <summary>Empties the folder and starts the worker, once.</summary>
    public static void OpenCheck()
    {
        if (!isOpenCheck || isPlaying)
            return;

        Array.Clear(arrayInfiniteLoopTag);
        Array.Clear(arrayInfiniteStr);
        isPlaying = true;
        AssetFileIO.SafeDeleteDir(DirPath);
        Directory.CreateDirectory(DirPath);
        Instance.Register();
    }

    public override bool OnUpdateCheck() => true;

    /// <summary>Such as "0,3,[1.text],"; empty when no tag is set.</summary>
    internal static string DescribeTags() =>
        string.Concat(arrayInfiniteLoopTag.Select((tag, i) => tag == 0 ? "" : $"{i},"))
        + string.Concat(arrayInfiniteStr.Select((text, i) => string.IsNullOrEmpty(text) ? "" : $"[{i}.{text}],"));

    private static void SetTag<T>(T[] tags, int i, T value)
    {
        if (isOpenCheck && (uint)i < tags.Length)
            tags[i] = value;
    }
}
