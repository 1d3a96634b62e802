using System.Text.Json;
using MsgDef;
using ProtoBuf;

namespace Lanes.Battle.Tests;

/// <summary>
/// Seeded battles of every mode, cut at random frames (units being born, swinging and casting, buffs, shots and timers
/// under way, a god fallen), read for every seat as a player who comes back and as a watcher, and held against
/// <see cref="SnapshotReference"/> byte for byte; and the cut battle played on beside the uncut one.
/// </summary>
public sealed class SnapshotDifferentialTests
{
    private const int Seeds = 2;

    /// <summary>About one step in this many is cut.</summary>
    private const int CutRate = 120;

    /// <summary>Both runs are read by the reference every so many steps, to be laid side by side.</summary>
    private const int WatchEvery = 25;

    [Theory]
    [MemberData(nameof(EveryModeTests.Modes), MemberType = typeof(EveryModeTests))]
    public void SnapshotsAtRandomFramesHoldWhatTheirRulesSayAndTheBattleGoesOnAsUncut(string name)
    {
        new TestSheets().Install();
        Mode mode = Mode.All.Single(mode => mode.Class.Name == name);
        for (int seed = 0; seed < Seeds; seed++)
        {
            List<byte[]> uncutViews = [];
            BattleResult uncut = mode.Play(seed, battle => Watch(battle, uncutViews)) with { WallMs = 0 };

            var dice = new Random(seed);
            List<byte[]> cutViews = [];
            int cuts = 0;
            BaseBattle? last = null;
            BattleResult cut = mode.Play(
                seed,
                battle =>
                {
                    last = battle;
                    if (dice.Next(CutRate) == 0 || battle.BattleEnd)
                    {
                        CompareEverySeat(battle, $"{name} seed {seed} frame {battle.FrameCount}");
                        cuts++;
                    }
                    Watch(battle, cutViews);
                }
            ) with
            {
                WallMs = 0,
            };
            // Once it has ended too, as a watcher who comes late.
            CompareEverySeat(last!, $"{name} seed {seed} after the end");

            Assert.True(cuts > 1, $"{name} seed {seed}: only {cuts} cuts in {uncut.Frames} frames");
            Assert.Equal(uncut, cut);
            Assert.Equal(uncutViews.Count, cutViews.Count);
            for (int i = 0; i < uncutViews.Count; i++)
                Assert.True(
                    uncutViews[i].AsSpan().SequenceEqual(cutViews[i]),
                    $"{name} seed {seed}: the cut battle stands otherwise at frame {(i + 1) * WatchEvery}"
                );
        }
    }

    /// <summary>
    /// Duels whose heroes wake talents and whose players research sciences now and then, played by the benchmark's
    /// commanders and cut as above: the talents' and the sciences' rounds and uses stand in every seat's lists.
    /// </summary>
    [Fact]
    public void SnapshotsOfDuelsWithHeroTalentsHoldWhatTheirRulesSay()
    {
        int[] researches = [50001, 50012, 50013, 50014, 50029];
        int talentsSeen = 0,
            sciencesSeen = 0;
        for (int seed = 0; seed < 6; seed++)
        {
            var dice = new Random(seed);
            List<UserData> decks =
            [
                .. Enumerable.Range(0, 2).Select(_ => Roster.Deck([.. Roster.Army, Roster.StormKnight])),
            ];
            foreach (UserData deck in decks)
                deck.science_list.AddRange(researches);
            foreach (UserData deck in decks)
            foreach (int talent in (int[])[51001, 51002])
                deck.hero_talent_list.Add(
                    new()
                    {
                        hero_id = Roster.StormKnight,
                        hero_step = dice.Next(1, 3),
                        talent_id = talent,
                        talent_status = 2,
                    }
                );
            using var game = new TestBattle(seed: seed, users: decks);
            Commander.PlayUntil(
                game,
                () =>
                {
                    if (dice.Next(CutRate / 2) == 0)
                        game.Send(
                            dice.Next(2) == 0 ? TestBattle.LeftID : TestBattle.RightID,
                            eFightEvent.BuyScience,
                            researches[dice.Next(researches.Length)]
                        );
                    if (dice.Next(CutRate / 2) == 0)
                    {
                        sciencesSeen += CompareEverySeat(
                            game.Battle,
                            $"duel seed {seed} frame {game.Battle.FrameCount}"
                        );
                        talentsSeen += game.Battle.SeatedPlayers.Sum(player => player.ActiveTalentList.Count);
                    }
                    return false;
                },
                new Commander(game, game.Left),
                new Commander(game, game.Right)
            );
            CompareEverySeat(game.Battle, $"duel seed {seed} after the end");
        }
        Assert.True(talentsSeen > 0, "No hero woke a talent.");
        Assert.True(sciencesSeen > 0, "No science was researched.");
    }

    private static void Watch(BaseBattle battle, List<byte[]> views)
    {
        if (battle.FrameCount % WatchEvery != 0 || battle.SeatedPlayers.FirstOrDefault() is not { } seat)
            return;
        views.Add(Bytes(SnapshotReference.Take(battle, seat, isWatcher: 1)));
    }

    /// <returns>The sciences that the seats' lists held.</returns>
    private static int CompareEverySeat(BaseBattle battle, string where)
    {
        int sciencesSeen = 0;
        foreach (Player player in battle.SeatedPlayers)
        foreach (int isWatcher in new[] { 0, 1, 2 })
        {
            var ours = new SyncBattleState();
            battle.GetBattleState(ours, player, isWatcher);
            player.GetPlayerState(ours);

            SyncBattleState written = SnapshotReference.Take(battle, player, isWatcher);
            SnapshotReference.OwnPart(written, player);

            // Beyond side and lane, the diamond modes' records are the mode's own.
            int diamonds = SnapshotReference.DiamondRecords(battle).Count();
            foreach (DiamondState diamond in ours.diamond_state.TakeLast(diamonds))
                (diamond.diamond_id, diamond.level, diamond.upgrade_frame) = (0, 0, 0);
            foreach (DiamondState diamond in ours.diamond_state.TakeLast(diamonds))
                (diamond.maxhp_ratio, diamond.atk_ratio, diamond.cur_hp, diamond.max_hp) = (0, 0, 0f, 0f);

            var (oursBytes, writtenBytes) = (Bytes(ours), Bytes(written));
            if (!oursBytes.AsSpan().SequenceEqual(writtenBytes))
                Assert.Fail($"{where}, player {player.ID}, watcher {isWatcher}: {FirstDifference(ours, written)}");
            var (sciences, writtenSciences) = (new PlayerState(), SnapshotReference.Sciences(player));
            player.GetScienceState(sciences);
            Assert.True(
                Bytes(sciences).AsSpan().SequenceEqual(Bytes(writtenSciences)),
                $"{where}, player {player.ID}: the sciences {JsonSerializer.Serialize(sciences.science_list)}"
            );
            sciencesSeen += sciences.science_list.Count;
            ReadAsAClient(Serializer.Deserialize<SyncBattleState>(new MemoryStream(oursBytes)), where);
        }
        return sciencesSeen;
    }

    /// <summary>
    /// What a client that rebuilds its scene relies on: every god it is shown has its god record, and every record and
    /// event reads whole with the argument types of its row of the message table.
    /// </summary>
    private static void ReadAsAClient(SyncBattleState state, string where)
    {
        foreach (var god in state.actor_state.Where(actor => actor.actor_type == (int)ActorType.GodOfWar))
            Assert.True(
                state.diamond_state.Exists(record => record.actor_id == god.actorID),
                $"{where}: the god {god.actorID} has no record"
            );
        foreach (SyncEvent e in state.fight_event)
        {
            byte[] data = e.data ?? [];
            int read = 0;
            foreach (Messages.DataType type in DataBattleMsg.Instance.GetDataTypes(e.event_type))
                read += type switch
                {
                    Messages.DataType.Byte => 1,
                    Messages.DataType.Int or Messages.DataType.Float => 4,
                    Messages.DataType.Vector3 => 12,
                    Messages.DataType.String => 4 + BitConverter.ToInt32(data, read),
                    _ => throw new InvalidDataException($"{where}: event {e.event_type} has an argument of {type}"),
                };
            Assert.True(read == data.Length, $"{where}: event {e.event_type} reads {read} of {data.Length} bytes");
        }
    }

    private static byte[] Bytes<T>(T state)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, state);
        return stream.ToArray();
    }

    private static string FirstDifference(SyncBattleState ours, SyncBattleState written)
    {
        var (a, b) = (
            Flatten(JsonSerializer.SerializeToElement(ours)),
            Flatten(JsonSerializer.SerializeToElement(written))
        );
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i])
                return $"ours {a[i]}, written {b[i]}";
        return $"ours has {a.Count} values, written {b.Count}";
    }

    private static List<string> Flatten(JsonElement element, string path = "")
    {
        List<string> lines = [];
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                    lines.AddRange(Flatten(property.Value, $"{path}.{property.Name}"));
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in element.EnumerateArray())
                    lines.AddRange(Flatten(item, $"{path}[{i++}]"));
                lines.Add($"{path}.Count={i}");
                break;
            default:
                lines.Add($"{path}={element}");
                break;
        }
        return lines;
    }
}
