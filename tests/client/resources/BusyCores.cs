namespace Lanes.Client.Tests;

/// <summary>Threads that spin while a run goes on, so that workers and frames are cut off anywhere.</summary>
internal sealed class BusyCores : IDisposable
{
    private readonly List<Thread> threads = [];
    private volatile bool over;

    public BusyCores()
    {
        // A few, not one on every core: the other test projects run beside this one, and their frames must not starve.
        for (int i = 0; i < Math.Min(Environment.ProcessorCount, 4); i++)
        {
            var thread = new Thread(Spin) { IsBackground = true, Name = "busy core" };
            thread.Start();
            threads.Add(thread);
        }
    }

    public void Dispose()
    {
        over = true;
        threads.ForEach(thread => thread.Join());
    }

    private void Spin()
    {
        while (!over)
            Thread.SpinWait(1000);
    }
}
