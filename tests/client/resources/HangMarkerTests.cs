/*
 * Opens and closes tags on the static marker around two rounds of 10,000 worker passes, then reads
 * the one line that may stand in its file.
 */
using Engine.ThreadModule;
using Lanes.Runtime;
using Marker = Engine.ThreadModule.ThreadCheckInfiniteLoopEventMediator;

namespace Lanes.Client.Tests;

public sealed class HangMarkerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string dataPath = App.PersistentDataPath;

    /// <summary>
    /// Both values are static and outlive the test, so they are put back before the folder that the
    /// path points to goes.
    /// </summary>
    public void Dispose()
    {
        (Marker.isOpenCheck, App.PersistentDataPath) = (false, dataPath);
        folder.Dispose();
    }

    [Fact]
    public void OpenTagsAreNotedEveryTenThousandPasses()
    {
        App.PersistentDataPath = folder.Root;
        Directory.CreateDirectory(Marker.DirPath);
        Marker.EnterCheck(0);
        Marker.isOpenCheck = true;
        Marker.EnterCheck(3);
        Marker.EnterCheck(5);
        Marker.EnterCheckStr(1, "loading");
        var worker = new ThreadCheckInfiniteLoopEvent();

        worker.Begin();
        RunPasses();
        Marker.ExitCheck(3);
        Marker.ExitCheckStr(1);
        RunPasses();

        // The second round, with 3 and 1 closed, must add no line, or Single fails. Tag 0, entered
        // while the check was off, must not show.
        Assert.StartsWith(
            "3,[1.loading],\t",
            Assert.Single(File.ReadAllLines(folder.PathOf("CheckInfiniteLoop/0.txt")))
        );

        void RunPasses()
        {
            for (int i = 0; i < 10_000; i++)
                worker.OnUpdate();
        }
    }
}
