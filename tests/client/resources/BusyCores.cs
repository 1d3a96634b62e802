namespace Lanes.Client.Tests;

/// <summary>Threads that spin on every core while a run goes on, so that workers and frames are cut off anywhere.</summary>
internal sealed class BusyCores : IDisposable
{
    private readonly List<Thread> threads = [];
    private volatile bool over;

    public BusyCores()
    {
        for (int i = 0; i < Environment.ProcessorCount; i++)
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
