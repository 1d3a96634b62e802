// Most of these tests start the real program and wait for it, so the classes run side by side, one lane a core. A game
// that the test support starts has folders of its own and, with a window, a display of its own; packages are built in turns.
// A class that shares what the process holds says so with [Collection(InThisProcess.Name)], and one whose pictures
// need frames that come on time with [Collection(OnTimeFrames.Name)].
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Lanes.Desktop.Tests;

/// <summary>
/// The tests that open the engine in this process: its world, window, input, scenes and catalogues are the process's
/// own, so these take turns, after the others have finished. A test that moves the display's own mouse over its window
/// belongs here too, since the other tests' games, each on a display of its own, are gone by then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InThisProcess
{
    public const string Name = "the engine of this process";
}

/// <summary>
/// The tests whose pictures are read at the spots where the steps saw things a frame before: on a machine that draws
/// its frames late, as a busy one does while the others run, the camera and the creatures move between the look and the
/// picture, and the picture misses them. These take turns once the others have finished, when the frames come on time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnTimeFrames
{
    public const string Name = "pictures read where things stood a frame before";
}
