using System.Diagnostics;
using Engine;
using Game.Launcher;
using Lanes.Client;
using Lanes.Desktop;
using Lanes.Runtime;

namespace Lanes.Bench;

/// <summary>
/// The real client without a window, at the game's own frame rate, from its launch screen until the update that the
/// server offers is in place. It is the game's own launcher that downloads, checks, records and commits the files.
/// </summary>
internal static class UpdatingGame
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(20);

    /// <summary>
    /// Gives the moments, by <paramref name="clock"/>, at which every file had arrived and been recorded, and at which
    /// the update was in place.
    /// </summary>
    /// <param name="memory">Started as the launcher begins to fetch and compare the lists.</param>
    public static (TimeSpan Fetched, TimeSpan Placed) Run(BenchPackage game, Stopwatch clock, MemoryWatch memory)
    {
        Action<Base.LogFlag, string> console = Debuger.ConsoleSink;
        List<string> errors = [];
        Debuger.ConsoleSink = (level, line) =>
        {
            if (level == Base.LogFlag.LogError)
                errors.Add(line);
        };
        try
        {
            ClientApplication.Prepare(game.Package, game.Data);
            ClientApplication.MountBuiltIn();
            Scene.Load(ClientApplication.FirstScene);

            var pacer = new FramePacer();
            FrameTime.SinceFrameBegan = () => pacer.SinceFrameBegan;
            var waited = Stopwatch.StartNew();
            (bool isWatched, TimeSpan? fetched) = (false, null);
            while (!IsPlaced())
            {
                if (GameEngine.Existing?.StartupFailure is { } failure)
                    throw new InvalidOperationException($"The update failed: {failure}");
                if (errors.Count > 0 || waited.Elapsed > Patience || GameEngine.Existing?.mIsRunning == true)
                    throw new InvalidOperationException(
                        $"The update did not take. The game said:\n{string.Join('\n', errors)}"
                    );
                if (!memory.IsStarted && HasBegun(eLauncherNodeType.ContrastHotfix))
                    memory.Start();

                World.Step(pacer.NextFrame());
                memory.Sample();

                // The step has just handed its callbacks to the downloads, which complete in a later frame at the
                // earliest. They are handed over again, with a note of the time before the commit.
                if (!isWatched && Downloading() is { } step)
                {
                    isWatched = true;
                    DownloadManager.Instance.SetCallBack(
                        () =>
                        {
                            fetched = clock.Elapsed;
                            step.CompAllDownload();
                        },
                        step.CompOne,
                        step.Progress
                    );
                }
            }
            TimeSpan placed = clock.Elapsed;
            memory.Retain();
            return (fetched ?? throw new InvalidOperationException("The files were never all fetched."), placed);
        }
        finally
        {
            World.Shutdown();
            Debuger.ConsoleSink = console;
        }
    }

    private static bool IsPlaced() =>
        LauncherNodeManager.Instance.GetNodeState((int)eLauncherNodeType.DownDiffFile) == eLauncherNodeState.Comp;

    private static DownDiffFile? Downloading() =>
        LauncherNodeManager.Instance.GetNode((int)eLauncherNodeType.DownDiffFile)
            is DownDiffFile { State: eLauncherNodeState.Executing } step
            ? step
            : null;

    private static bool HasBegun(eLauncherNodeType step) =>
        LauncherNodeManager.Instance.GetNodeState((int)step) != eLauncherNodeState.None;
}
