using MsgDef;

namespace Lanes.Bench;

/// <summary>The ids of the shipped game, and start records made of them.</summary>
public static class Roster
{
    public const int Footman = 100010;
    public const int Archer = 100020;
    public const int Shieldbearer = 100030;
    public const int Pyromancer = 100040;
    public const int Cleric = 100050;
    public const int Beastmaster = 100060;
    public const int Ogre = 100070;
    public const int Drummer = 100080;
    public const int Duelist = 100090;
    public const int Ballista = 100100;
    public const int Wyvern = 100110;
    public const int Wolf = 100200;
    public const int StormKnight = 100500;

    /// <summary>The skill ids of the spells at level 1.</summary>
    public const int Meteor = 2010101,
        Renewal = 2020101,
        Frost = 2030101;

    public static readonly int[] Army =
    [
        Footman,
        Archer,
        Shieldbearer,
        Pyromancer,
        Cleric,
        Beastmaster,
        Ogre,
        Drummer,
        Duelist,
        Ballista,
        Wyvern,
    ];

    /// <summary>Six cards, so that all of them are always in the hand, and the hero.</summary>
    public static readonly int[] Starter = [Footman, Archer, Shieldbearer, Pyromancer, Cleric, Ogre, StormKnight];

    /// <summary>A player with these cards (by default <see cref="Starter"/>) and the three spells, all at level 1.</summary>
    public static UserData Deck(params int[] cards)
    {
        var record = new UserData { king_data = new king_message { level = 1 } };
        foreach (int card in cards is [] ? Starter : cards)
            record.building_list.Add(
                new()
                {
                    id = card,
                    m_cur_skin = card,
                    m_level = 1,
                }
            );
        foreach (int spell in (int[])[Meteor, Renewal, Frost])
            record.magic_list.Add(new() { id = spell / 10000, m_level = 1 });
        return record;
    }

    /// <summary>A seat for the AI, with every card. The shipped bands end at scores of 500, 1000, 2000 and 3000.</summary>
    public static UserData Computer(int score = 2000)
    {
        UserData record = Deck([.. Army, StormKnight]);
        record.ai_data = new ai_message { score = score };
        return record;
    }

    /// <summary>The six seats of three lanes, with one player of each role on each side.</summary>
    public static List<UserData> Teams(Func<UserData> seat)
    {
        List<UserData> records = [.. Enumerable.Range(0, 6).Select(_ => seat())];
        foreach (var (index, record) in records.Index())
            record.player_type = index / 2 + 1;
        return records;
    }

    /// <summary>A boss that stands these buildings on these places.</summary>
    public static UserData Boss(params (int Card, int Place)[] army)
    {
        UserData record = Deck([.. army.Select(building => building.Card)]);
        foreach (var (card, building) in record.building_list.Zip(army))
            card.m_cur_num = building.Place;
        return record;
    }
}
