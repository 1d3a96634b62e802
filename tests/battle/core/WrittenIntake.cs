/*
 * Foretells, for one command, the messages and the state that a battle should show after it.
 * Expect copies the battle into a State, rejects what the intake would drop, decodes the arguments
 * and passes them to the method for that command. These methods change only the copy and collect
 * messages in _said, which goes out together with the state as text. Expect has to run before the
 * battle handles the command, since it reads the battle as it stands; StateOf afterwards gives the
 * real state in the same form.
 */
using System.Text.Json;
using MsgDef;
using Said = Lanes.Battle.Tests.IntakeReferenceTests.Said;

namespace Lanes.Battle.Tests;

/// <summary>
/// The rules of the command intake and of the build, upgrade, sell, magic, science and assist commands, written out
/// again for a duel, apart from the battle's own code. It reads the battle only for what a command meets (gold,
/// power, the hand, the places, the god) and foretells what the command changes and tells. Null where the command's
/// outcome belongs to rules that are not written here (the hand, the god's grade, a cast).
/// </summary>
internal sealed class WrittenIntake(BaseBattle battle, List<UserData> records)
{
    /// <summary>
    /// These codes are sent as the single argument of a ShowLackTips event, so each one marks a
    /// particular reason for refusal.
    /// </summary>
    private const int LackGold = 1,
        UnLocked = 9,
        PosError = 10,
        IndexError = 11,
        LackGoldCannotBuy = 14,
        IsHad = 19,
        LackPoint = 20,
        UpgradeGod = 24,
        ScienceFull = 25,
        GiveUpRoundTip = 18;

    /// <summary>
    /// Maps a magic slot to the name of the constant that holds the battle power it needs. A slot
    /// that is not listed cannot be bought.
    /// </summary>
    private static readonly Dictionary<int, string> SlotPower = new()
    {
        [9] = "MagicFight1",
        [8] = "MagicFight2",
        [7] = "MagicFight3",
        [6] = "MagicFight4",
        [11] = "TalentMagicFight1",
        [10] = "TalentMagicFight2",
    };

    private readonly List<Said> _said = [];

    /// <summary>
    /// A null result leaves the whole command unjudged, while a result with a null state still
    /// fixes the messages. A refused command is neither: it returns the unchanged state with no
    /// messages, or with a tip.
    /// </summary>
    public IntakeReferenceTests.Expected? Expect(FightEvent msg)
    {
        // The list is reused between calls, which is why results take a copy of it and not the
        // list itself.
        _said.Clear();
        var state = new State(battle);
        if (battle.IsPrepareTime())
            return new([], state.Text());

        int id = msg.event_type;
        if (id is < 100 or > 122 or 116)
            return new([], state.Text());
        if (id is 105 or 115 or 122)
            return null;

        object[]? args = Decode(msg.data ?? [], id);
        // Too few bytes drop the command here, before the seat is looked up, so nothing is told to
        // the sender. A command without arguments passes with empty data.
        if (args is null && Arguments(id) > 0)
            return new([], state.Text());

        // Of these commands only 109 has an effect on what is compared. They are settled before
        // the seat check, because an early give-up is answered even without a seat.
        if (id is 109 or 110 or 111 or 112 or 113 or 121)
        {
            if (id == 109)
                GiveUp(msg.player_id, state);
            return new([.. _said], state.Text());
        }

        // The lane and the player are those of the sender; a sender without a seat has neither, and nothing is done.
        if (battle.GetPlayer(msg.player_id) is not { } player)
            return new([], state.Text());
        var me = state.Players[player.ID];
        // An id with no case, such as 106, falls through and changes and tells nothing.
        switch (id)
        {
            case 100:
                Build(player, me, (int)args![0], (int)args[1]);
                break;
            case 101:
                Upgrade(player, me, (int)args![0], (int)args[1]);
                break;
            case 102:
                Sell(player, me, (int)args![0]);
                break;
            case 103:
                BuyMagic(player, me, (int)args![0], (int)args[1]);
                break;
            case 104:
                // A magic the player holds leads to a cast, which is not foretold; one that is not
                // held gives only a tip.
                if (player.GetMagicSkill((int)args![0]) is not null)
                    return null;
                Tip(player, UnLocked);
                break;
            case 117:
                // A refusal leaves the state as it was and is compared in full. After a purchase
                // the state is left out, because the effects of the science are not modelled.
                if (!BuyScience(player, me, (int)args![0]))
                    break;
                return new([.. _said], null);
            case 114:
                me.AssistSoldiers++;
                break;
        }
        return new([.. _said], state.Text());
    }

    private static int Arguments(int id) => DataBattleMsg.Instance.GetData(id) is { } row ? row.ArgCount : 0;

    /// <summary>One value per argument type, in order; too few bytes is no command, bytes to spare are not read.</summary>
    private static object[]? Decode(byte[] data, int id)
    {
        var types = DataBattleMsg.Instance.GetData(id) is null ? [] : DataBattleMsg.Instance.GetDataTypes(id);
        var values = new List<object>();
        // Offset of the next unread byte. A layout of Int and Byte needs 5 bytes: with 4, the Int
        // is read and then 4 + 1 > 4 ends in null.
        int at = 0;
        foreach (var type in types)
        {
            int size = type switch
            {
                Messages.DataType.Byte => 1,
                Messages.DataType.Int => 4,
                _ => 12,
            };
            if (at + size > data.Length)
                return null;
            // The cast to object on the first arm keeps the types apart. Without it the arms would
            // share the type float, and each Int would be boxed as a float that the callers cannot
            // unbox with (int). A byte is widened to int for the same reason. Of a 12-byte value
            // only the first float is read, but the offset moves past all of it.
            values.Add(
                type switch
                {
                    Messages.DataType.Byte => (object)(int)data[at],
                    Messages.DataType.Int => BitConverter.ToInt32(data, at),
                    _ => BitConverter.ToSingle(data, at),
                }
            );
            at += size;
        }
        return [.. values];
    }

    /// <summary>The round is judged before the seat: an early give-up is told so to its sender, seated or not.</summary>
    private void GiveUp(int senderID, State state)
    {
        // A give-up after the end is ignored before the round is looked at, so not even the tip is
        // sent.
        if (battle.BattleEnd)
            return;
        if (CommonDef.GiveUpLimit && battle.GiveUpRound > battle.CurrentRound)
        {
            Say(BattleEventType.ShowLackTips, [senderID], GiveUpRoundTip);
            return;
        }
        if (battle.GetPlayer(senderID) is not { } player)
            return;
        state.Ended = true;
        // Only the low byte of the god's id is told, so 4660 becomes 52; a side without a god
        // gives 0.
        int god = battle.GetGodArea(player.MyGroup, player.Line.MapType)?.GodID ?? 0;
        Say(BattleEventType.BattleEnd, battle.GetAllPlayerID(), (int)player.MyGroup, god & 0xFF);
    }

    private void Build(Player player, PlayerState me, int buildID, int placeID)
    {
        DataBuilding? row = BuildingConfig.Instance.GetData(buildID);
        // The order of the checks decides what is told when several fail: a missing card comes
        // before lack of gold, and that before a bad place.
        if (!player.HasBuildCard(buildID) || row is null)
        {
            Tip(player, UnLocked);
            return;
        }
        if (me.Gold < row.GoldCost)
        {
            Tip(player, LackGold);
            return;
        }
        // PoBuild 9 marks a hero building. It needs the grade and may stand only once, and this
        // refusal sends no tip.
        if (row.PoBuild == 9 && (!battle.CheckHeroGrade(player, 1) || me.HasHero))
            return;
        if (placeID is < 1 or > 22 || me.Places.ContainsKey(placeID))
        {
            Tip(player, PosError);
            return;
        }
        if (row.PoBuild == 9)
            me.HasHero = true;
        // Gold, power and building are told in this order, and the order is part of the
        // comparison. A hero building adds a fixed power instead of its cost.
        Gold(player, me, -row.GoldCost, 8);
        Power(player, me, row.PoBuild == 9 ? FightConst.Int("HeroPower1") : row.GoldCost);
        me.Places[placeID] = new Place(buildID, row.GoldCost, false);
        Say(BattleEventType.CreateBuilding, battle.GetAllPlayerID(), placeID, buildID, player.ID);
    }

    private void Upgrade(Player player, PlayerState me, int buildID, int placeID)
    {
        if (!me.Places.TryGetValue(placeID, out Place? place))
            return;
        // A level that has no row has no price to tell of: it is refused as quietly as a wrong front building.
        if (BuildingConfig.Instance.GetData(buildID) is not { } row)
            return;
        int cost = row.GoldCost;
        // Integer division rounds the reduced price down: a cost of 125 at a rate of 90 gives 112.
        int price = player.HaveScience(eScienceFlag.UpCutoff) ? cost * FightConst.Int("TwiceSellRate") / 100 : cost;
        if (me.Gold < price)
        {
            Tip(player, LackGold);
            return;
        }
        // The remaining refusals are silent, and they come after the gold check, so a player short
        // of gold gets the tip even for an upgrade that is not allowed.
        if (row.PoBuild == 9 && !battle.CheckHeroGrade(player, 2))
            return;
        if (row.BaseLock && !Unlocked(player, buildID))
            return;
        if (row.FrontBuilding != place.DataID)
            return;
        Gold(player, me, -price, 9);
        // Power grows by the full cost even when the price paid was reduced.
        Power(player, me, row.PoBuild == 9 ? FightConst.Int("HeroPower2") : cost);
        // Cost adds up what was really paid, since Sell works out the refund from it. Whether the
        // building has spawned is carried over unchanged.
        me.Places[placeID] = place with { DataID = buildID, Cost = place.Cost + price };
        Say(BattleEventType.UpgradeBuilding, battle.GetAllPlayerID(), placeID, buildID, player.ID);
    }

    private void Sell(Player player, PlayerState me, int placeID)
    {
        if (!me.Places.TryGetValue(placeID, out Place? place))
            return;
        // The pattern is false when the id has no row, so such a building is sold as an ordinary
        // one.
        bool hero = BuildingConfig.Instance.GetData(place.DataID) is { PoBuild: 9 };
        int refund,
            back;
        if (place.Spawned)
        {
            if (hero)
                return;
            // The first SellNum sales of spawned buildings give back everything and use up the
            // allowance. Later ones give half, rounded down: 125 gives 62.
            if (me.SellUse < player.SellNum)
            {
                me.SellUse++;
                refund = place.Cost;
            }
            else
                refund = place.Cost / 2;
            // Power falls by the whole of what was paid, even when only half of the gold comes
            // back.
            back = place.Cost;
        }
        else
        {
            // A building that has not spawned is refunded in full and does not touch the
            // allowance.
            back = place.Cost;
            if (hero)
            {
                // A hero building can go back only while the god is not upgrading and its grade is
                // at most 2. The first case gives a tip, the second is silent.
                HomeState god = battle.GetHomeState(player);
                if (god.IsUpgrading)
                {
                    Tip(player, UpgradeGod);
                    return;
                }
                if (god.Grade > 2)
                    return;
                me.HasHero = false;
                // Takes back the fixed power that Build gave for the hero building, and not its
                // cost.
                back = FightConst.Int("HeroPower1");
            }
            refund = place.Cost;
        }
        // Here power is told before gold, the reverse of Build and Upgrade.
        Power(player, me, -back);
        me.Places.Remove(placeID);
        Gold(player, me, refund, 6);
        Say(BattleEventType.SellBuilding, battle.GetAllPlayerID(), placeID, player.ID);
    }

    private void BuyMagic(Player player, PlayerState me, int magicID, int slot)
    {
        // Player ids run on from LeftID, so the difference is the index of the player's record.
        // The magic id is put together from id and level: id 12 at level 3 gives 120301.
        bool owned = records[player.ID - TestBattle.LeftID]
            .magic_list.Any(magic => magic.id * 10000 + magic.m_level * 100 + 1 == magicID);
        if (!owned)
            return;
        // An occupied slot is reported before the slot's own conditions are looked at; an unknown
        // slot or too little power is refused without a tip.
        if (me.Magic.ContainsKey(slot))
        {
            Tip(player, IndexError);
            return;
        }
        if (slot is 10 or 11 && !player.MagicTalent)
            return;
        if (!SlotPower.TryGetValue(slot, out string? need) || me.Power < FightConst.Int(need))
            return;
        int price = SkillConfig.Instance.GetData(magicID)!.CostGold;
        // Reductions are taken from the percentage one after another and not multiplied. Cuts of
        // 10 and 5 leave 85, so a price of 250 costs 212 after rounding down.
        int percent = 100;
        if (player.MagicTalent)
            percent = 100 - FightConst.Int("TalentMagicCut");
        if (player.HaveScience(eScienceFlag.MagicDiscount))
            percent -= FightConst.Int("PlayerScienceMagicCut");
        if (battle.HaveScience(player.MyGroup, eScienceFlag.MagicDiscount))
            percent -= FightConst.Int("GroupScienceMagicCut");
        int cost = price * percent / 100;
        if (me.Gold < cost)
        {
            Tip(player, LackGoldCannotBuy);
            return;
        }
        Gold(player, me, -cost, 12);
        // Power rises by the undiscounted price, not by the gold spent.
        Power(player, me, price);
        me.Magic[slot] = magicID;
        Say(BattleEventType.BuyMagic, battle.GetMyGroupPlayerID(player.ID), player.ID, slot, magicID);
    }

    /// <summary>True when bought: what the science then does is not written here, so only the purchase is told.</summary>
    private bool BuyScience(Player player, PlayerState me, int scienceID)
    {
        // The first failing test decides the tip. A science without a row is refused silently. The
        // cost may just reach the limit: with 3 coins used and a limit of 5, a cost of 2 passes
        // and 3 does not.
        if (!Sciences(player).Contains(scienceID))
            Tip(player, UnLocked);
        else if (me.Sciences.Contains(scienceID))
            Tip(player, IsHad);
        else if (me.Sciences.Count >= FightConst.Int("BattleScienceMaxCount"))
            Tip(player, ScienceFull);
        else if (ScienceConfig.Instance.GetData(scienceID) is not { } row)
            return false;
        else if (player.GetScienceLimit() < row.Unlock_Cost + me.CoinsUsed)
            Tip(player, LackPoint);
        else
        {
            Say(BattleEventType.BuyScience, battle.GetAllPlayerID(), player.ID, scienceID);
            return true;
        }
        return false;
    }

    /// <summary>A seat that the AI plays draws its sciences itself, and has every upgrade branch open.</summary>
    private List<int> Sciences(Player player) =>
        player is SingleAIPlayer ai
            ? [.. ai.AIAtkModule!.AIScienceIDList]
            : records[player.ID - TestBattle.LeftID].science_list;

    /// <summary>
    /// The branch may be unlocked on any card in the player's record, not only on the one being
    /// upgraded.
    /// </summary>
    private bool Unlocked(Player player, int buildID) =>
        player is SingleAIPlayer
        || records[player.ID - TestBattle.LeftID].building_list.Any(card => card.m_unlock_branches.Contains(buildID));

    private void Gold(Player player, PlayerState me, int change, int reason)
    {
        // A change of 0 sends no event, so a free purchase is told without a gold message.
        if (change == 0)
            return;
        me.Gold += change;
        // The event carries the new total, sent to the owner alone; power, by contrast, goes to
        // the owner's whole group.
        Say(BattleEventType.GoldChange, [player.ID], me.Gold, reason);
    }

    private void Power(Player player, PlayerState me, int change)
    {
        if (change == 0)
            return;
        me.Power += change;
        Say(BattleEventType.SyncMyBattlePower, battle.GetMyGroupPlayerID(player.ID), player.ID, me.Power);
    }

    private void Tip(Player player, int code) => Say(BattleEventType.ShowLackTips, [player.ID], code);

    /// <summary>
    /// Receivers and arguments are joined into text, so two messages are equal only if both lists
    /// agree in content and order.
    /// </summary>
    private void Say(BattleEventType type, List<int> receivers, params int[] args) =>
        _said.Add(new Said(type, string.Join(",", receivers), string.Join(",", args)));

    /// <summary>What a command may change, as the battle holds it.</summary>
    public static string StateOf(BaseBattle battle) => new State(battle).Text();

    /// <summary>A building in a place. Who paid is not kept: in a duel the owner pays for every building.</summary>
    private sealed record Place(int DataID, int Cost, bool Spawned);

    /// <summary>
    /// The collections are sorted so that the text of a state depends on its content and not on the
    /// order in which entries were added.
    /// </summary>
    private sealed class PlayerState
    {
        public int Gold { get; set; }
        public int Power { get; set; }
        public bool HasHero { get; set; }
        public int SellUse { get; set; }
        public int CoinsUsed { get; set; }
        public int AssistSoldiers { get; set; }
        public SortedDictionary<int, Place> Places { get; init; } = [];
        public SortedDictionary<int, int> Magic { get; init; } = [];
        public SortedSet<int> Sciences { get; init; } = [];
    }

    private sealed class State
    {
        /// <summary>
        /// Copies the values and collections out of the battle, so the rules can change the result
        /// without touching the battle itself.
        /// </summary>
        public State(BaseBattle battle)
        {
            Ended = battle.BattleEnd;
            foreach (Player player in battle.SeatedPlayers)
                Players[player.ID] = new PlayerState
                {
                    Gold = player.MyGold,
                    Power = player.BattlePower,
                    HasHero = player.HasBuildHero,
                    SellUse = player.SellUse,
                    CoinsUsed = player.ScienceCoinUsed,
                    AssistSoldiers = player.AssitSoilderNum,
                    Places = new(
                        player
                            .Line.GetBuildActors(player)!
                            .ToDictionary(
                                slot => slot.Key,
                                slot => new Place(slot.Value.DataID, slot.Value.CostGold, slot.Value.IsCreated)
                            )
                    ),
                    Magic = new(player.MagicIndexList),
                    Sciences = [.. player.UsedScienceList.Keys],
                };
        }

        public bool Ended { get; set; }

        public SortedDictionary<int, PlayerState> Players { get; } = [];

        /// <summary>
        /// States are compared as this text, so a property added to PlayerState joins the
        /// comparison at once and must also be filled in the constructor and kept up by the rules.
        /// </summary>
        public string Text() => JsonSerializer.Serialize(new { Ended, Players });
    }
}
