using System.Globalization;
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>
/// A second, plain reading of how a battle seats its players from the start records and sets each one up: seat,
/// side and lane, starting gold, god, deck and card levels, unlocked branches, owned magic, sciences, fight buffs,
/// magic effects, hero talents, banned heroes and the season theme, and the events that the set-up sends. The
/// hand and preview of each seat come from <see cref="CardHandReference"/>, fed the battle's numbers in seat order.
/// </summary>
internal static class PlayerSetUpReference
{
    private const int Hero = 9;

    /// <summary>What one seat holds once the battle is set up.</summary>
    public sealed record Seat(
        int ID,
        GroupDef Side,
        int LaneID,
        int Gold,
        int GodLevel,
        int DiamondID,
        int[] Deck,
        (int Card, int Level)[] Levels,
        int ArmyNum,
        int[] Heroes,
        int[] Unlocked,
        int[] Magic,
        int[] Sciences,
        int[] FightBuffs,
        (int Magic, int Level)[] MagicEffects,
        (int Hero, int Step, int Talent, int Status)[] Talents,
        int[] Banned,
        int SeasonTheme,
        int[] ScienceThemes,
        string Hand,
        string Preview
    )
    {
        public override string ToString() => $"seat {ID}";
    }

    /// <summary>An event of the set-up: its type, its one receiver and its arguments.</summary>
    public sealed record Sent(BattleEventType Type, int Receiver, string Args);

    /// <summary>How a mode lays its records out over lanes, and whether it gives season themes.</summary>
    /// <param name="Lanes">The line id of each lane with the index of its first record and its number of pairs.</param>
    /// <param name="Roles">Seats take the three-lane roles, so that a gold player starts with its talent's gold.</param>
    /// <param name="DealtHands">The records' own hands replace the drawn cards, and nothing past sciences is read.</param>
    public sealed record Layout(
        (int LaneID, int FirstRecord, int Pairs)[] Lanes,
        bool SeasonThemes,
        bool Roles = false,
        bool DealtHands = false
    );

    public static Layout OneLane { get; } = new([(1, 0, 1)], SeasonThemes: true);

    public static Layout RandomCards { get; } = new([(1, 0, 1)], SeasonThemes: true, DealtHands: true);

    public static Layout TwoAgainstTwo { get; } = new([(1, 0, 2)], SeasonThemes: false);

    public static Layout ThreeLanes { get; } = new([(0, 0, 1), (1, 2, 1), (2, 4, 1)], SeasonThemes: true, Roles: true);

    /// <summary>The seats in set-up order and the set-up's card and gold events in the order they are sent.</summary>
    public static (List<Seat> Seats, List<Sent> Events) SetUp(
        Layout layout,
        IReadOnlyList<UserData> records,
        int initialGold,
        Random dice
    )
    {
        List<Seat> seats = [];
        List<Sent> events = [];
        foreach (var (laneID, first, pairs) in layout.Lanes)
        {
            for (int pair = 0; pair < pairs; pair++)
            {
                List<Seat> dealt = [];
                for (int side = 0; side < 2; side++)
                {
                    int id = laneID * 10 + 2 * pair + side;
                    UserData record = records[first + 2 * pair + side];
                    Seat seat = Read(id, (GroupDef)(side + 1), laneID, record, layout, dice);
                    // The gold player's talent gold is its own from the start, told by no event.
                    if (layout.Roles && record.player_type == 1)
                        seat = seat with { Gold = FightConst.Int("TalentInitGold") };
                    int changeNum = Math.Max(0, Math.Min(seat.ArmyNum - 6, 6));
                    events.Add(new(BattleEventType.ChangeCardNum, id, $"{changeNum & 0xFF}, {seat.ArmyNum & 0xFF}"));
                    dealt.Add(seat);
                }
                foreach (Seat seat in dealt)
                {
                    events.Add(new(BattleEventType.RefreshCard, seat.ID, seat.Hand));
                    events.Add(new(BattleEventType.NextCard, seat.ID, seat.Preview));
                }
                seats.AddRange(dealt);
            }
        }
        // Every lane grants its players the starting gold once all lanes have their players; nothing for none.
        foreach (Seat seat in seats)
        {
            if (initialGold != 0)
                events.Add(
                    new(BattleEventType.GoldChange, seat.ID, $"{seat.Gold + initialGold}, {(int)eGoldChange.InitGold}")
                );
        }
        return ([.. seats.Select(seat => seat with { Gold = seat.Gold + initialGold })], events);
    }

    private static Seat Read(int id, GroupDef side, int laneID, UserData record, Layout layout, Random dice)
    {
        bool seasonThemes = layout.SeasonThemes;
        // The deck is made of the rows of the skins; the level map is keyed by skin, a later record winning.
        Dictionary<int, int> levels = [];
        List<int> deck = [];
        HashSet<int> unlocked = [];
        foreach (building_messgage card in record.building_list)
        {
            // A skin without a row, or of no kind the hand knows, is left to us: such a record is skipped whole.
            DataBuilding? row = BuildingConfig.Instance.GetData(card.m_cur_skin);
            if (row is null || row.PoBuild is not (1 or 2 or 3 or 4 or Hero))
                continue;
            levels[card.m_cur_skin] = card.m_level;
            deck.Add(row.ID);
            unlocked.UnionWith(card.m_unlock_branches);
        }

        var hand = new CardHandReference(
            deck,
            card => BuildingConfig.Instance.Require(card).PoBuild,
            slot =>
            {
                DataBuildingRefresh row = BuildingRefreshConfig.Instance.Require(slot);
                return (row.Location, row.Chance);
            },
            (
                [.. FightConst.Values("BeiZhanCardNum").Select(v => (int)v)],
                [.. FightConst.Values("BeiZhanCardKeepNum").Select(v => (int)v)]
            ),
            dice
        );

        // Magic m at level l is the number written m, l in two digits (or more, as it is), 01.
        List<int> magic = [];
        foreach (magic_messgage spell in record.magic_list)
        {
            string level =
                spell.m_level < 10
                    ? "0" + spell.m_level.ToString(CultureInfo.InvariantCulture)
                    : spell.m_level.ToString(CultureInfo.InvariantCulture);
            // A negative level, or an id too long, makes digits that are no int: we take 0, which names no magic.
            magic.Add(int.TryParse($"{spell.id}{level}01", CultureInfo.InvariantCulture, out int skill) ? skill : 0);
        }

        Dictionary<int, int> effects = [];
        UserData extras = layout.DealtHands ? new UserData() : record;
        foreach (magic_effect_messgage effect in extras.magic_effect_list)
            effects[effect.id] = effect.level;

        List<(int, int, int, int)> talents = [];
        foreach (hero_talent_message talent in extras.hero_talent_list)
        {
            if (
                !talents.Exists(t =>
                    (t.Item1, t.Item2, t.Item3) == (talent.hero_id, talent.hero_step, talent.talent_id)
                )
            )
                talents.Add((talent.hero_id, talent.hero_step, talent.talent_id, talent.talent_status));
        }

        HashSet<int> banned = [];
        foreach (int hero in extras.be_banned_hero_list.Where(hero => hero > 0))
        {
            if (record.building_list.Find(card => card.id == hero) is { } card)
                banned.Add(card.m_cur_skin);
        }

        int seasonTheme = 0;
        HashSet<int> scienceThemes = [];
        if (seasonThemes)
        {
            seasonTheme = Math.Max(0, record.season_theme_id);
            scienceThemes.UnionWith(record.science_theme_list.Where(science => science > 0));
            if (scienceThemes.Count > 0)
                seasonTheme = record.season_theme_id;
        }

        // The k-th card of a dealt hand takes slot k when the deck holds it, whatever the slot held.
        string handText = hand.HandString;
        SortedDictionary<int, int> dealt = new(hand.Hand);
        if (layout.DealtHands)
        {
            foreach (var (index, card) in record.hand_card.Index())
            {
                if (deck.Contains(card))
                    dealt[index + 1] = card;
            }
            handText = string.Concat(
                dealt.Where(s => s.Key <= 6).Concat(dealt.Where(s => s.Key > 6)).Select(s => $"{s.Value}|")
            );
        }

        return new Seat(
            id,
            side,
            laneID,
            Gold: 0,
            GodLevel: record.king_data?.level ?? 1,
            DiamondID: 1,
            [.. deck],
            [.. levels.Select(level => (level.Key, level.Value))],
            hand.ArmyNum,
            [.. dealt.Where(slot => slot.Key > 6).Select(slot => slot.Value)],
            [.. unlocked.Order()],
            [.. magic],
            [.. record.science_list],
            [.. extras.fight_buff],
            [.. effects.Select(effect => (effect.Key, effect.Value))],
            [.. talents],
            [.. banned.Order()],
            seasonTheme,
            [.. scienceThemes.Order()],
            handText,
            hand.PreviewString
        );
    }
}
