using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>What a server may put in the start records, whatever the sheets list.</summary>
public sealed class StartRecordTests
{
    public static TheoryData<string, int> ImpossibleLevels =>
        new()
        {
            // The king of three lanes takes the mean level of its side's gods.
            { "gods", int.MaxValue },
            { "gods", int.MinValue },
            // The computer's cards are matched to the mean card level of the humans.
            { "cards", int.MaxValue },
            { "cards", int.MinValue },
        };

    /// <summary>
    /// A level that no row lists plays as level 1, as for any single actor, also where levels are summed over
    /// several records; and a snapshot, which tells the humans' mean card level, can still be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(ImpossibleLevels))]
    public void LevelsBeyondAnyRowStartTheBattleAtLevelOne(string what, int level)
    {
        List<UserData> records = Roster.Teams(() => Roster.Computer());
        // Two humans on the left, so that their levels are added up.
        records[0].ai_data = records[2].ai_data = null;
        foreach (UserData record in records)
        {
            if (what == "gods")
                record.king_data!.level = level;
            else
                record.building_list.ForEach(card => card.m_level = level);
        }

        using var game = new TestBattle(battleID: Mode.ThreeLanesID, users: records, isAIBattle: true).Ready();
        game.StepToRound(2);
        var snapshot = new SyncBattleState();
        game.Battle.GetBattleState(snapshot, game.Battle.GetPlayer(0)!, 0);

        Actor king = ((ThreeBattle)game.Battle).KingLine.KingList[GroupDef.Left];
        Assert.Equal(1, king.Attri!.Get(AttriType.cardLevel));
        Assert.NotEmpty(snapshot.fight_event);
        Assert.All(game.Log.TakeErrors(), error => Assert.StartsWith("level error!", error));
    }
}
