using Engine;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>The console of a server or a player's machine may lead to a disk that is full.</summary>
public sealed class LogOnAFullDiskTests : IDisposable
{
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly Action<Lanes.Base.LogFlag, string> _sink = Debuger.ConsoleSink;
    private readonly List<StreamWriter> _failing = [];

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        Debuger.ConsoleSink = _sink;
        // Closing one flushes what it holds, which it cannot take either.
        foreach (StreamWriter writer in _failing)
            try
            {
                writer.Dispose();
            }
            catch (Exception) { }
    }

    /// <summary>A full disk fails a write as an input or output error; a stream closed by the starter as a denied one.</summary>
    [Theory]
    [InlineData("full")]
    [InlineData("closed")]
    public void NeitherTheStepNorTheIntakeFailsWhenTheConsoleTakesNoWrites(string console)
    {
        using var game = new TestBattle().Ready();
        game.Events.Clear();
        Func<StreamWriter> failing = console == "full" ? Full : Closed;
        _failing.AddRange(failing(), failing());
        Console.SetOut(_failing[0]);
        Console.SetError(_failing[1]);
        // What the log does with no one listening in: its lines go to the standard error stream.
        Debuger.ConsoleSink = (_, message) => Console.Error.WriteLine(message);
        Assert.ThrowsAny<Exception>(() => Console.Error.WriteLine("the console takes nothing"));
        game.Battle.TimerSystem.AddTimer(0.1f, 9, () => VNLog.Warn("a rule's line"));

        game.Send(new FightEvent { player_id = TestBattle.LeftID, event_type = (int)eFightEvent.SyncStateInfo });
        game.Send(new FightEvent { player_id = 99, event_type = (int)eFightEvent.GiveUp });
        game.Send(new FightEvent { player_id = TestBattle.LeftID, event_type = (int)eFightEvent.CreateBuilding });
        game.Step(3);

        Assert.Equal(3, game.Seen(BattleEventType.BattleUpdateEnd).Count);
    }

    /// <summary>A writer that fails as one on a full disk does.</summary>
    private static StreamWriter Full() =>
        new(
            File.Exists("/dev/full")
                ? new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite)
                : new FailingStream()
        )
        {
            AutoFlush = true,
        };

    /// <summary>A writer that fails as one whose descriptor was closed does: the write is denied.</summary>
    private static StreamWriter Closed() =>
        new(new FailingStream(() => new UnauthorizedAccessException("Access to the path is denied.")))
        {
            AutoFlush = true,
        };

    private sealed class FailingStream(Func<Exception>? failure = null) : MemoryStream
    {
        private Exception Failure() => failure?.Invoke() ?? new IOException("No space left on device");

        public override void Write(byte[] buffer, int offset, int count) => throw Failure();

        public override void Write(ReadOnlySpan<byte> buffer) => throw Failure();
    }
}
