using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>The ids of the shipped game, and start records made of them.</summary>
internal static class Roster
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
}
