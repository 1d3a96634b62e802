using System.Diagnostics;

namespace Lanes.Bench;

/// <summary>
/// What the network and the disk allow: the same files fetched by a plain client, so many at a time, and each written
/// to its own file. It checks nothing and records nothing.
/// </summary>
internal static class PlainFetch
{
    private static readonly TimeSpan SampleEvery = TimeSpan.FromMilliseconds(10);

    /// <summary>Gives the seconds that it took.</summary>
    public static double Run(
        string server,
        IReadOnlyList<string> names,
        string folder,
        int parallel,
        MemoryWatch memory
    )
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = parallel });

        memory.Start();
        using var sampling = new CancellationTokenSource();
        Task sampler = Sample(memory, sampling.Token);
        var clock = Stopwatch.StartNew();
        Parallel
            .ForEachAsync(
                names,
                new ParallelOptions { MaxDegreeOfParallelism = parallel },
                async (name, cancel) =>
                {
                    byte[] body = await client.GetByteArrayAsync(server + name, cancel);
                    string path = Path.Combine(folder, name);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    await File.WriteAllBytesAsync(path, body, cancel);
                }
            )
            .Wait();
        double seconds = clock.Elapsed.TotalSeconds;
        sampling.Cancel();
        sampler.Wait();
        memory.Retain();
        return seconds;
    }

    private static async Task Sample(MemoryWatch memory, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            memory.Sample();
            await Task.Delay(SampleEvery, CancellationToken.None);
        }
    }
}
