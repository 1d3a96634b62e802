/*
 * Feeds deliberately malformed start records into whole battles and into the battle's set-up.
 * Cases pairs four modes with the keys of Strange; the key picks an edit that Play applies to a
 * new list of records before it builds the battle. Commanders then play that battle out, and its
 * hash is compared with the hash of a second run. The refusal test skips Play and calls InitBattle
 * itself, with too few records for the mode.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// Start records that a server might send in error, in every player-versus-player mode: the battle either refuses
/// them at its set-up with a clear error, or is played to its end, the same on both runs of one seed.
/// </summary>
public sealed class StrangeStartRecordTests
{
    private const int UnknownRow = 987_654;

    /// <summary>
    /// Four mode and seat pairs times twelve edits give 48 cases. Only the key travels in the row,
    /// so a failing case is named by its edit.
    /// </summary>
    public static TheoryData<int, int, string> Cases()
    {
        var cases = new TheoryData<int, int, string>();
        foreach (var (battleID, seats) in (ReadOnlySpan<(int, int)>)[(1, 2), (6, 4), (Mode.ThreeLanesID, 6), (9, 2)])
        {
            foreach (string record in Strange.Keys)
                cases.Add(battleID, seats, record);
        }
        return cases;
    }

    /// <summary>
    /// An edit changes the list or its records in place and returns nothing. The first seat is
    /// records[0] and the last is records[^1]; "a seat twice" puts the same object at both ends, so
    /// the count of records stays right.
    /// </summary>
    private static readonly Dictionary<string, Action<List<UserData>>> Strange = new()
    {
        ["a seat twice"] = records => records[^1] = records[0],
        ["an empty deck"] = records => records[0].building_list.Clear(),
        ["an unknown card"] = records => records[0].building_list.Add(Card(UnknownRow, 1)),
        ["an unknown hero banned"] = records => records[0].be_banned_hero_list.AddRange([UnknownRow, 0, -1]),
        ["a deck of 1000 cards"] = records =>
            records[0]
                .building_list.AddRange(
                    Enumerable.Range(0, 1000).Select(i => Card(Roster.Army[i % Roster.Army.Length], 1))
                ),
        ["cards at level 0"] = records =>
            records.ForEach(record => record.building_list.ForEach(card => card.m_level = 0)),
        ["cards past the table"] = records => records[0].building_list.ForEach(card => card.m_level = 1000),
        ["a god at level 0"] = records => records[0].king_data!.level = 0,
        ["a god past the table"] = records => records[^1].king_data!.level = 1000,
        ["no god"] = records => records[0].king_data = null,
        ["an unknown magic"] = records => records[0].magic_list.Add(new() { id = UnknownRow, m_level = 200 }),
        ["an unknown science and fight buff"] = records =>
        {
            records[0].science_list.Add(UnknownRow);
            records[0].fight_buff.Add(UnknownRow);
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStrangeRecordIsPlayedToTheEndAlikeOnOneSeed(int battleID, int seats, string record)
    {
        string first = Play(battleID, seats, record);

        Assert.Equal(first, Play(battleID, seats, record));
    }

    /// <summary>
    /// Each count is below the seats Cases gives that mode: 1 of 2, 3 of 4, 5 of 6 and 0 of 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 3)]
    [InlineData(Mode.ThreeLanesID, 5)]
    [InlineData(9, 0)]
    public void TooFewRecordsAreRefusedAtTheSetUp(int battleID, int records)
    {
        var holder = new BattleManager.Battle();
        new TestSheets().Install();

        Assert.Throws<ArgumentException>(() =>
            holder.InitBattle(battleID, Records(records), fightID: 0, fight_type: 1, isAIBattle: false)
        );
    }

    private static string Play(int battleID, int seats, string record)
    {
        // Three lanes takes its records from Roster.Teams, so seats has no effect there.
        List<UserData> records = battleID == Mode.ThreeLanesID ? Roster.Teams(() => Roster.Deck()) : Records(seats);
        Strange[record](records);
        using var game = new TestBattle(battleID: battleID, users: records, seed: 7);

        Commander.PlayOut(game, [.. game.Battle.SeatedPlayers.Select(player => new Commander(game, player))]);

        // Exactly one end event is allowed: none, or a second one, fails the case.
        Assert.Single(game.Seen(BattleEventType.BattleEnd));
        // The logged errors are taken and dropped, since the case is judged by its ending and its
        // hash and not by what was reported.
        game.Log.TakeErrors();
        return game.Hash();
    }

    private static List<UserData> Records(int count) => [.. Enumerable.Range(0, count).Select(_ => Roster.Deck())];

    private static building_messgage Card(int id, int level) =>
        new()
        {
            id = id,
            m_cur_skin = id,
            m_level = level,
        };
}
