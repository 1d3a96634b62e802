using System.Security.Cryptography;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// A real, seeded battle on the shipped sheets, driven the way a server drives it. Its wall clock follows battle
/// time. Dispose it: that restores the clock and fails the test on a logged error.
/// </summary>
internal sealed class TestBattle : IDisposable
{
    public const int LeftID = 10;
    public const int RightID = 11;
    public const int Duel = 1;

    private readonly Func<double> _realClock = Utils.WallClock;
    private readonly List<SeenEvent> _events = [];

    /// <summary>The battle is set up, but still in its prepare time: see <see cref="Ready"/>.</summary>
    /// <param name="users">By default, two players with the starter deck.</param>
    /// <param name="dice">The battle's source of chance in place of the seeded one.</param>
    public TestBattle(
        TestSheets? sheets = null,
        int seed = 1,
        int battleID = Duel,
        List<UserData>? users = null,
        BaseBattle? readyMade = null,
        bool isAIBattle = false,
        int battleIDExt = 0,
        Random? dice = null
    )
    {
        (sheets ?? new TestSheets()).Install();
        CommonDef.Seed(seed);
        if (dice is not null)
            CommonDef.Random = dice;
        Utils.WallClock = () => 1e9 + Battle.FrameCount * 100.0;
        try
        {
            Holder.InitBattle(
                battleID,
                users ?? [Roster.Deck(), Roster.Deck()],
                fightID: 0,
                fight_type: 1,
                isAIBattle,
                readyMade,
                0,
                battleIDExt
            );
        }
        catch
        {
            Log.TakeErrors();
            Dispose();
            throw;
        }
    }

    public LogWatch Log { get; } = new();

    public BattleManager.Battle Holder { get; } = new();

    public BaseBattle Battle => Holder.BattleManage;

    /// <summary>The centre lane.</summary>
    public NormalLine Lane => Left.Line;

    public Player Left => Battle.GetPlayer(LeftID)!;

    public Player Right => Battle.GetPlayer(RightID)!;

    /// <summary>Every event so far, whoever it was for. Clear it to look only at what follows.</summary>
    public List<SeenEvent> Events
    {
        get
        {
            Collect();
            return _events;
        }
    }

    public List<SeenEvent> Seen(BattleEventType type) => Events.FindAll(e => e.Type == type);

    /// <summary>Steps to the first frame in which actors act and commands count.</summary>
    public TestBattle Ready() => StepUntil(() => !Battle.IsPrepareTime());

    public TestBattle Step(int frames = 1)
    {
        Collect();
        for (int i = 0; i < frames; i++)
        {
            Battle.Update(0.1f);
            Collect();
        }
        return this;
    }

    /// <summary>Fails the test when the condition does not come true in time.</summary>
    public TestBattle StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int frames = 0; !condition(); frames++)
        {
            Assert.True(frames < maxFrames, $"Still waiting after {maxFrames} steps.");
            Step();
        }
        return this;
    }

    public TestBattle StepToRound(int round) => StepUntil(() => Battle.CurrentRound >= round);

    /// <summary>Sends a command as bytes. Its arguments are ints and <see cref="Vector3"/>s, in payload order.</summary>
    public TestBattle Send(int playerID, eFightEvent command, params object[] args)
    {
        using var payload = new MemoryStream();
        using var writer = new BinaryWriter(payload);
        foreach (var (type, arg) in DataBattleMsg.Instance.GetDataTypes((int)command).Zip(args))
        {
            if (arg is Vector3 position)
                Array.ForEach([position.X, position.Y, position.Z], writer.Write);
            else if (type == Messages.DataType.Byte)
                writer.Write((byte)(int)arg);
            else
                writer.Write((int)arg);
        }
        return Send(
            new FightEvent
            {
                player_id = playerID,
                event_type = (int)command,
                data = payload.ToArray(),
            }
        );
    }

    public TestBattle Send(FightEvent command)
    {
        BattleListener.onFightEvent(Holder, command);
        return this;
    }

    /// <summary>Puts a player's creature on its lane, at the free cell nearest to a point.</summary>
    public Actor Spawn(Player player, int dataID, float x = 0f, float z = 0f, int level = 1) =>
        player.Line.CreateActor(ActorType.Creature, new Vector3(x, 0f, z), player, dataID, player.ID, level)
        ?? throw new InvalidOperationException($"The unit {dataID} has no row or no room.");

    /// <summary>A digest of <see cref="Events"/>: their types, receivers and bytes.</summary>
    public string Hash()
    {
        using var digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (SeenEvent e in Events)
            digest.AppendData([
                .. BitConverter.GetBytes((int)e.Type),
                .. e.Receivers.Select(id => (byte)id),
                .. e.Data,
            ]);
        return Convert.ToHexString(digest.GetHashAndReset());
    }

    public void Dispose()
    {
        Utils.WallClock = _realClock;
        Log.Dispose();
    }

    private void Collect()
    {
        _events.AddRange(Battle.SyncSystem.GetBattleEvents().Select(e => SeenEvent.Decode(e, Battle.FrameCount)));
        Battle.SyncSystem.ClearBattleEvent();
    }
}
