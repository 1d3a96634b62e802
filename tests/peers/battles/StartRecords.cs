/*
 * Builds the records a battle starts with, one per seat, where a null wish becomes a computer
 * player and a guest's wish becomes a deck.
 */
using BattleManager;
using Lanes.Bench;
using MsgDef;

namespace Lanes.Peers;

/// <summary>Seats guests on the centre lane, and the computer everywhere else.</summary>
internal static class StartRecords
{
    public const int CentreLeftID = 10;

    private const int ComputerScore = 1000;

    public static bool IsHosted(int battleID) =>
        (BattleType?)BattleConfig.Instance.GetData(battleID)?.BattleType
            is BattleType.SingleBattle
                or BattleType.ThreeBattle
                or BattleType.DiamondBattle;

    public static List<UserData> Of(int battleID, Lobby.Join? left, Lobby.Join? right)
    {
        if (Battle.GetBattleType(battleID) != BattleType.ThreeBattle)
            return [Record(left), Record(right)];

        // Order matters: each call takes the next seat, so left and right come third and fourth,
        // and a seventh call would throw.
        Queue<Lobby.Join?> seats = new([null, null, left, right, null, null]);
        return Roster.Teams(() => Record(seats.Dequeue()));
    }

    private static UserData Record(Lobby.Join? wish)
    {
        if (wish is null)
            return Roster.Computer(ComputerScore);

        UserData record = Roster.Deck([.. wish.Cards]);
        // Only narrows the deck's spells: a wished spell that the deck lacks is not added.
        record.magic_list.RemoveAll(spell => !wish.Spells.Contains(spell.id));
        record.science_list.AddRange(wish.Sciences);
        return record;
    }
}
