/*
 * Turns the state of one player's battle into fight events. Act reads the player's lane, power and
 * god, picks commands and passes them to Send, which packs the arguments by the types listed for
 * the command and hands the event to BattleListener. Mode.Play calls Act inside the timed step, so
 * its cost counts in the battle's time. State is read afresh at each decision; only _turn is kept
 * between calls.
 */
using Lanes.Messages;
using static NetworkLib.MsgFormat;
using FightEvent = MsgDef.FightEvent;

namespace Lanes.Bench;

/// <summary>Plays one seat plainly but sensibly, through commands alone.</summary>
public class Autopilot(BattleManager.Battle holder, Player player)
{
    /// <summary>From the front of the lane to its back: tanks first, support last.</summary>
    private static readonly int[] Places =
    [
        14,
        7,
        22,
        13,
        6,
        21,
        12,
        5,
        20,
        4,
        19,
        11,
        3,
        18,
        10,
        2,
        17,
        9,
        1,
        16,
        8,
        15,
    ];

    /// <summary>
    /// Counts the buildings that Build has added, and so picks the next card of the hand.
    /// </summary>
    private int _turn;

    /// <summary>The number of buildings beyond which gold goes into upgrades.</summary>
    public int ArmySize { get; init; } = 12;

    private Dictionary<int, BuildActor> Slots => player.Line.BuildList[player.MyGroup];

    public void Act()
    {
        // Comes before the purchase below, which asks for an empty hand of magic.
        CastAtTheFront();
        Send(eFightEvent.RefreshSolider);
        if (player.GodArea is null && !IsAscending())
            Send(eFightEvent.UpgradeDiamond);
        if (player is ThreePlayer member)
            HelpTheTeam(member);
        if (player.MagicIndexList.Count == 0 && player.BattlePower >= 1500)
            Send(eFightEvent.BuyMagic, Roster.Meteor, (int)MagicIndexDef.MagicFight1);

        // At most one branch is taken per call, in order of priority: god, hero, new building,
        // upgrade. Despite its name, next is the row of the present diamond, whose NeedPower is
        // the price tested. Beyond grade 1 the god waits until the hero is built.
        if (
            player.GodArea?.DiamondData is { IsUpgrading: false } god
            && Row(god.DiamondID) is { UpgradeID: > 0 } next
            && player.BattlePower >= next.NeedPower
            && (god.Grade == 1 || player.HasBuildHero)
        )
            Send(eFightEvent.UpgradeDiamond);
        else if (
            !player.HasBuildHero
            && player.HasBuildCard(Roster.StormKnight)
            && player.Battle.CheckHeroGrade(player, 1)
        )
            Build(Roster.StormKnight);
        else if (Slots.Count < ArmySize)
            Build(player.BuildCard[_turn % Player.DrawnSlots + 1]);
        else
            UpgradeTheCheapest();
    }

    // As the battle's screen does: no second ascent of a diamond while one is under way, which the battle would take
    // and charge again, and which a reconnect snapshot could not tell.
    private bool IsAscending() =>
        player.Battle is DiamondBattle diamonds
        && diamonds.GetDiamondData(player.MyGroup, player.Line.MapType).IsUpgrading;

    private static DataDiamond Row(int diamondID) => DiamondConfig.Instance.Require(diamondID);

    /// <summary>
    /// Compares the number of buildings before and after the command, so a refused one leaves _turn
    /// alone and the same card is tried again. Card indexes start at 1: turn 0 and turn DrawnSlots
    /// both give 1. With all 22 places taken, the place sent is 0, which is not in Places.
    /// </summary>
    private void Build(int card)
    {
        int before = Slots.Count;
        Send(eFightEvent.CreateBuilding, card, Places.FirstOrDefault(place => !Slots.ContainsKey(place)));
        _turn += Slots.Count - before;
    }

    private void UpgradeTheCheapest()
    {
        // Buildings paid for by another player, heroes and those without a further grade are
        // passed over. Gold is not checked here, and one command is sent at most.
        foreach (var (place, building) in Slots.OrderBy(slot => slot.Value.CostGold))
        {
            if (
                building.PayPlayer != player
                || BuildingConfig.Instance.Require(building.DataID) is not { IsHero: false, Upgrade: [int next, ..] }
            )
                continue;

            Send(eFightEvent.UpgradeBuilding, next, place);
            return;
        }
    }

    private void CastAtTheFront()
    {
        // Without an enemy in its attack swing the magic is kept for a later call.
        if (
            player.MagicIndexList.Count > 0
            && player.Line.GetActors(player.EnemyGroup).Find(enemy => enemy.CurrentState == ActorState.AttackSwing)
                is { } target
        )
            Send(eFightEvent.UseMagic, [Roster.Meteor], target.Position);
    }

    /// <summary>Spends the assist purse on the next lane, and lends its soldiers to that lane and the king in turn.</summary>
    private void HelpTheTeam(ThreePlayer member)
    {
        // The same seat one lane on, wrapping after the third: with K ids a lane, 2K + 1 becomes
        // 1.
        int allyID = (player.ID + NormalLine.PlayerIDsPerLane) % (3 * NormalLine.PlayerIDsPerLane);
        int round = player.Battle.CurrentRound;
        int card = player.BuildCard[1];
        // Counts from the back of the lane, one place further each round: round 1 gives ^2, place
        // 8, and round 22 gives ^1, place 15. The remainder keeps the index within Places.
        if (member.CheckBuildGold(card, is_assist: true, is_upgrade: false))
            Send(eFightEvent.CreateAssitBuilding, allyID, card, Places[^(round % Places.Length + 1)]);
        // Even rounds lend to the ally, odd ones to the king's lane.
        if (round - member.TransRound >= FightConst.Int("AssistCDRound"))
            Send(eFightEvent.AssistSoilder, Places[0], round % 2 == 0 ? allyID : CommonDef.KingLinePlayerFlag + 1);
    }

    private void Send(eFightEvent command, params int[] args) => Send(command, args, position: null);

    private void Send(eFightEvent command, int[] args, Vector3? position)
    {
        var types = DataBattleMsg.Instance.GetDataTypes((int)command);
        NetList payload = NetList.Get();
        // The arguments must be in the order of the command's types. Zip stops at the shorter
        // list, so a surplus argument is dropped without an error.
        foreach (var (type, arg) in types.Zip(args))
            payload = type == DataType.Byte ? payload.AddByte(arg) : payload.AddInt32(arg);
        if (position is { } point)
            payload.AddVector3(new NetVector3(point.X, point.Y, point.Z));

        BattleListener.onFightEvent(
            holder,
            new FightEvent
            {
                player_id = player.ID,
                event_type = (int)command,
                data = NetListToBytes(payload, types),
            }
        );
    }
}
