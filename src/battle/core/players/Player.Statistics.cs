namespace BattleManager;

// What the end report says about the player.
public partial class Player
{
    public PlayerStatistics PlayerStatist { get; }
    public NegativeCheck NegativeCheck { get; }

    // Fighting. A garrison kill is one by a bomb or another instant death.
    public int KillNum { get; set; }
    public int KillHeroNum { get; set; }
    public int GarrisonKill { get; set; }
    public int GodDamage { get; set; }
    public int CrystalDamage { get; set; }
    public int BreakNum { get; set; }

    /// <summary>1 for the player who made the first breakout of the battle.</summary>
    public int IsFirstBlood { get; set; }

    public List<int> TitleList { get; } = [];

    // Rounds with a breakout, with a fight in the player's own base, and with no command at all.
    public bool HasBreak { get; set; }
    public int BreakRound { get; set; }
    public bool HasControl { get; set; }
    public int ControlLineRound { get; set; }
    public int AllIdleCount { get; set; }
    public int ContiMaxIdleCount { get; set; }

    // Earning and spending.
    public int AllGold { get; set; }
    public int TotalKillGold { get; set; }
    public int TotalBreakoutGold { get; set; }
    public int SellBuildNum { get; set; }
    public int AssitBuildNum { get; set; }
    public int AssitSoilderNum { get; set; }
    public int BuyScienceTimes { get; set; }
    public int ActiveTalents { get; set; }
    public List<CBuildStatData> BuildStatData { get; } = [];

    /// <summary>The round in which each magic was bought.</summary>
    public Dictionary<int, int> BuyMagicRound { get; } = [];

    // The report has room for these, but no rule counts them.
    public int Crystal1Round { get; set; }
    public int Crystal2Round { get; set; }
    public int RefuseGiveUpNum { get; set; }
    public int AgreeGiveUpNum { get; set; }

    public List<MagicData> CalGainMagicData() => ToMagicData(BuyMagicRound);

    public List<MagicData> CalUsedMagic() => ToMagicData(UsedMagic);

    public List<FightStatData.build_message> CalBuildStatData() =>
        [
            .. BuildStatData.Select(bought => new FightStatData.build_message
            {
                id = bought.BuildID,
                num = bought.GainRound,
            }),
        ];

    public List<science_message> StatScience() =>
        [
            .. UsedScienceList.Select(science => new science_message
            {
                id = science.Key,
                round = science.Value.BuyRound,
            }),
        ];

    public List<science_message> StatTalent() =>
        [
            .. ActiveTalentList.Select(talent => new science_message
            {
                id = talent.TalentID,
                round = talent.ActiveRound,
            }),
        ];

    private static List<MagicData> ToMagicData(Dictionary<int, int> numbers) =>
        [.. numbers.Select(magic => new MagicData { id = magic.Key, num = magic.Value })];
}
