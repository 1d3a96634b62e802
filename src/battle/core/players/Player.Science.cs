namespace BattleManager;

// Sciences, which are bought with the coins that the god's grade allows, and what they grant.
public partial class Player
{
    /// <summary>The sciences that the player owns, bought in this battle or not.</summary>
    protected List<int> _allScienceList = [];

    public Dictionary<int, Science> UsedScienceList { get; } = [];

    /// <summary>The sciences acquired in this battle, for its summary.</summary>
    public HashSet<int> UseScienceID { get; } = [];

    public int ScienceCoinUsed { get; set; }

    public List<eScienceFlag> ScienceFlags { get; set; } = [];

    public int BombNum { get; set; }

    public int BombUse { get; set; }

    /// <summary>How many sales refund the full price of a building that has spawned.</summary>
    public int SellNum { get; set; }

    public int SellUse { get; set; }

    /// <summary>How many more spawns the enemy's hero will miss.</summary>
    public int BanHero { get; set; }

    /// <summary>Whether the next rise of the god takes no time.</summary>
    public bool FastUpgrade { get; set; }

    public virtual void InitScienceData(List<int> scienceList) => _allScienceList = scienceList;

    public bool HaveScience(eScienceFlag flag) => ScienceFlags.Contains(flag);

    public virtual int GetScienceLimit() => NewDiamondData.ScienceCoinsAt(Battle.GetHomeState(this).Grade);

    /// <summary>False when what the side already has rules this science out.</summary>
    public virtual bool CheckTeammateScience(int scienceID) => true;

    public virtual bool onBuyScience(int scienceID)
    {
        if (_scienceThemeList.Contains(scienceID) || !CheckTeammateScience(scienceID))
            return false;
        if (!_allScienceList.Contains(scienceID))
            return Refuse(ResouceLackType.UnLocked);
        if (UsedScienceList.ContainsKey(scienceID))
            return Refuse(ResouceLackType.IsHad);
        if (UsedScienceList.Count >= FightConst.Int("BattleScienceMaxCount"))
            return Refuse(ResouceLackType.ScienceFull);
        if (!TryResearch(scienceID, GetScienceLimit(), out ResouceLackType objection))
            return objection != ResouceLackType.None && Refuse(objection);

        AddUseScienceID(scienceID);
        BuyScienceTimes++;
        return true;
    }

    /// <summary>Pays for a science out of so many coins and starts it. It sends no tip and keeps no statistics.</summary>
    public bool TryResearch(int scienceID, int coins, out ResouceLackType objection)
    {
        objection = ResouceLackType.None;
        if (UsedScienceList.ContainsKey(scienceID) || ScienceConfig.Instance.GetData(scienceID) is not { } row)
            return false;
        // Added wide: a price that passes an int with the coins already spent must not wrap round to a free science.
        if (coins < (long)row.Unlock_Cost + ScienceCoinUsed)
        {
            objection = ResouceLackType.LackPoint;
            return false;
        }
        if (ScienceFactory.InitScience(scienceID, this) is not { } science)
            return false;
        objection = (ResouceLackType)science.ValidBuyScience(this);
        if (objection != ResouceLackType.None)
            return false;

        ScienceCoinUsed += row.Unlock_Cost;
        UsedScienceList[scienceID] = science;
        science.OnBuyScience();
        Battle.SyncSystem.BuyScienceEvent(this, scienceID);
        return true;
    }

    public virtual void AddUseScienceID(int scienceID) => UseScienceID.Add(scienceID);
}
