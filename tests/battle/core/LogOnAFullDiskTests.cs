using Engine;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>The console of a server or a player's machine may lead to a disk that is full.</summary>
public sealed class LogOnAFullDiskTests : IDisposable
{
    private readonly TextWriter _out = Console.Out;
    private readonly TextWriter _error = Console.Error;
    private readonly Action<Lanes.Base.LogFlag, string> _sink = Debuger.ConsoleSink;

    public void Dispose()
    {
        Console.SetOut(_out);
        Console.SetError(_error);
        Debuger.ConsoleSink = _sink;
    }

    [Fact]
    public void NeitherTheStepNorTheIntakeFailsWhenTheConsoleTakesNoWrites()
    {
        using var game = new TestBattle().Ready();
        game.Events.Clear();
        Console.SetOut(Full());
        Console.SetError(Full());
        // What the log does with no one listening in: its lines go to the standard error stream.
        Debuger.ConsoleSink = (_, message) => Console.Error.WriteLine(message);
        Assert.Throws<IOException>(() => Console.Error.WriteLine("the disk is full"));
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
                : new FullStream()
        )
        {
            AutoFlush = true,
        };

    private sealed class FullStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) =>
            throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
