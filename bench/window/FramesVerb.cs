using System.CommandLine;
using System.Diagnostics;
using Engine;

namespace Lanes.Bench;

/// <summary>Times the client's frames in a crowded battle, against the same meshes drawn by the bare window library.</summary>
internal static class FramesVerb
{
    /// <summary>Enough for the armies to meet and for the first of them to be replaced, with the camera on the fight.</summary>
    private const int SettlingFrames = 600;

    // The goals that the README gives for a frame.
    private const double MostClientMs = 33;
    private const double MostP99Ms = 50;
    private const double MostWallRatio = 1.2;
    private const double MostCpuRatio = 1.3;
    private const long MostBytesAFrame = 16 * 1024;

    // Client and floor take turns, so that whatever else the machine does slows both alike.
    private const int Turns = 30;
    private const int FramesPerTurn = 30;

    public static Command Create()
    {
        Option<int> units = Verbs.UnitsPerLane();
        Option<int> quality = Verbs.Number("--quality", "1 to 3, or 0 for a new player's.", 0, least: 0, most: 3);
        var pictures = new Option<string>("--pictures") { Description = "A folder for the last frame of each." };
        var verb = new Command("frames", "The cost of a frame with three crowded lanes.") { units, quality, pictures };
        verb.SetAction(given => Run(given.GetValue(units), given.GetValue(quality), given.GetValue(pictures)));
        return verb;
    }

    private static int Run(int units, int quality, string? pictures)
    {
        using var game = new CrowdedGame(units, quality);
        while (!game.IsFighting)
            game.Frame();
        // The settling frames look where the measured ones do: what a view shows for the first time is made once, as
        // it comes into view (the passes' lists of draws, the ground's pieces under the fog, the interface's mesh), and
        // is warm-up, not a frame's garbage.
        for (int frame = 0; frame < SettlingFrames; frame++)
        {
            if (frame % FramesPerTurn == 0)
                CrowdedGame.LookAtTheFight();
            game.Frame();
        }

        var floor = new Floor();
        double? loadBefore = Load.Now();
        Result result = Measure(game, floor, units) with { LoadBefore = loadBefore, LoadAfter = Load.Now() };
        if (pictures is not null)
        {
            game.Window.Capture().SavePng(Path.Combine(pictures, "client.png"));
            floor.Capture().SavePng(Path.Combine(pictures, "floor.png"));
        }
        if (!game.IsFighting)
            throw new InvalidOperationException("The crowd's battle did not run its course.");
        result = result with { Missed = Missed(result) };
        Verbs.Print(result);
        Verbs.TellMissed(result.Missed);
        return game.Errors == 0 ? 0 : 1;
    }

    private static Result Measure(CrowdedGame game, Floor floor, int units)
    {
        List<Sample> client = [];
        List<Sample> bare = [];
        List<(int Meshes, int Triangles)> seen = [];
        for (int turn = 0; turn < Turns; turn++)
        {
            CrowdedGame.LookAtTheFight();
            for (int frame = 0; frame < FramesPerTurn; frame++)
                client.Add(Sample.Of(game.Frame));
            // The floor's first frame is not to wait for the client's last.
            game.Window.Device.ShowLastFrame();

            floor.CopyLastFrame();
            seen.Add((floor.Meshes, floor.Triangles));
            for (int frame = 0; frame < FramesPerTurn; frame++)
                bare.Add(
                    Sample.Of(() =>
                    {
                        floor.Frame();
                        return false;
                    })
                );
        }

        double clientMs = client.Average(frame => frame.Ms);
        double floorMs = bare.Average(frame => frame.Ms);
        double clientCpuMs = client.Average(frame => frame.CpuMs);
        double floorCpuMs = bare.Average(frame => frame.CpuMs);
        return new Result(
            units,
            (int)RenderManagement.quality,
            Math.Round(clientMs, 2),
            Math.Round(client.Select(frame => frame.Ms).Order().ElementAt(client.Count * 99 / 100), 2),
            Math.Round(floorMs, 2),
            Math.Round(clientMs / floorMs, 2),
            Math.Round(clientCpuMs, 2),
            Math.Round(floorCpuMs, 2),
            Math.Round(clientCpuMs / floorCpuMs, 2),
            Math.Round(client.Average(frame => frame.MainCpuMs), 2),
            Math.Round(bare.Average(frame => frame.MainCpuMs), 2),
            (long)client.Where(frame => !frame.Stepped).Average(frame => frame.Bytes),
            client.Where(frame => !frame.Stepped).Max(frame => frame.Bytes),
            (int)seen.Average(view => view.Meshes),
            (int)seen.Average(view => view.Triangles),
            Environment.ProcessorCount,
            null,
            null
        );
    }

    private static string[] Missed(Result result) =>
        [
            .. Verbs.Over("client_ms", result.ClientMs, MostClientMs),
            .. Verbs.Over("p99_ms", result.P99Ms, MostP99Ms),
            .. Verbs.Over("wall_ratio", result.WallRatio, MostWallRatio),
            .. Verbs.Over("cpu_ratio", result.CpuRatio, MostCpuRatio),
            .. Verbs.Over("largest_frame_bytes", result.LargestFrameBytes, MostBytesAFrame),
        ];

    /// <summary>
    /// One frame. Its processor time is that of all threads, the software renderer's included, and of the main thread
    /// alone: the game's own work, and the driver's work on the vertices that it is handed.
    /// </summary>
    private readonly record struct Sample(double Ms, double CpuMs, double MainCpuMs, long Bytes, bool Stepped)
    {
        public static Sample Of(Func<bool> frame)
        {
            TimeSpan cpu = Environment.CpuUsage.TotalTime;
            double mainCpu = ThreadClock.NowMs();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            bool stepped = frame();
            return new Sample(
                Stopwatch.GetElapsedTime(start).TotalMilliseconds,
                (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds,
                ThreadClock.NowMs() - mainCpu,
                GC.GetAllocatedBytesForCurrentThread() - bytes,
                stepped
            );
        }
    }

    /// <summary>
    /// Times are means over the measured frames; processor times are those of all threads, and then of the main thread alone. The ratios are the client's
    /// over the floor's in this run, and the loads are the machine's one-minute load average as measuring began and ended.
    /// Allocation is counted on the main thread, over the frames in which the simulation did not step: their mean, and the
    /// largest of them, which is not to pass 16 KB. Missed names the figures that are over their goals.
    /// </summary>
    private sealed record Result(
        int Units,
        int Quality,
        double ClientMs,
        double P99Ms,
        double FloorMs,
        double WallRatio,
        double ClientCpuMs,
        double FloorCpuMs,
        double CpuRatio,
        double ClientMainCpuMs,
        double FloorMainCpuMs,
        long BytesPerFrame,
        long LargestFrameBytes,
        int Meshes,
        int Triangles,
        int Cores,
        double? LoadBefore,
        double? LoadAfter,
        string[]? Missed = null
    );
}
