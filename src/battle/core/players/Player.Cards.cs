using System.Globalization;

namespace BattleManager;

// The deck, the hand, the preview of the next hand, and the two ways to get other cards.
public partial class Player
{
    /// <summary>Slots 1 to this are drawn; the deck's heroes follow in slots of their own.</summary>
    public const int DrawnSlots = 6;

    private const int RefreshIsFree = -1;
    private const int NeverRefreshed = 0;

    /// <summary>The army cards by their position kind.</summary>
    protected readonly Dictionary<int, List<int>> _posCardList = new()
    {
        [1] = [],
        [2] = [],
        [3] = [],
        [4] = [],
    };
    protected readonly List<int> _heroBuilding = [];
    protected readonly Dictionary<int, int> _nextCard = [];
    private int _refreshFrame;

    /// <summary>The building ids of the deck.</summary>
    public List<int> BuildLis { get; set; } = [];

    /// <summary>The card level of each building of the deck.</summary>
    public Dictionary<int, int> BuildLevelList { get; set; } = [];

    /// <summary>The hand, by slot. A slot for which nothing could be drawn holds 0.</summary>
    public Dictionary<int, int> BuildCard { get; } = [];

    /// <summary>The number of cards in the deck that are not heroes.</summary>
    public int ArmyNum { get; protected set; }

    /// <summary>Whether the one change of the opening hand has been used.</summary>
    public bool ChangeFlag { get; private set; }

    public int RefreshTimes { get; private set; }

    public virtual void InitBuilding(List<building_messgage> buildList)
    {
        foreach (building_messgage card in buildList)
        {
            if (AddToDeck(card.m_cur_skin, card.m_level))
                _unlockBranch.UnionWith(card.m_unlock_branches);
        }
        DealFirstHand();
        Battle.SyncSystem.SyncCardChangeNum(this, GetChangeNum(), ArmyNum);
    }

    public virtual bool HasBuildCard(int buildID) => BuildCard.ContainsValue(buildID);

    /// <summary>Held within an int: a start record may give any level, and the sum must not fail the set-up.</summary>
    public int GetTotalCardLevel() =>
        (int)Math.Clamp(BuildLevelList.Values.Sum(level => (long)level), int.MinValue, int.MaxValue);

    /// <summary>At least 1, so that it can be divided by.</summary>
    public int GetTotalCardCount() => Math.Max(1, BuildLevelList.Count);

    public virtual bool ValidRefreshCard()
    {
        if (_refreshFrame == RefreshIsFree)
            return true;
        if (Battle.CurrentRound < FightConst.Int("RefreshRound"))
            return false;

        return _refreshFrame == NeverRefreshed
            || Battle.FrameCount - _refreshFrame >= FightConst.Int("RefreshCD") * CommonDef.FramesPerSecond;
    }

    /// <summary>Moves the preview into the hand and draws a new preview.</summary>
    public bool onRefreshCard()
    {
        if (!ValidRefreshCard())
            return false;

        RefreshTimes++;
        _refreshFrame = Battle.FrameCount;
        foreach (var (slot, card) in _nextCard)
            BuildCard[slot] = card;
        BeginDrawCycle();

        SyncCard();
        PlayerStatist.RemoveIdleFlag();
        return true;
    }

    /// <summary>Allows the next refresh at once, whatever the round.</summary>
    public void ClearRefreshFrame() => _refreshFrame = RefreshIsFree;

    /// <summary>How many slots the change may replace.</summary>
    public virtual int GetChangeNum() => Math.Clamp(ArmyNum - DrawnSlots, 0, DrawnSlots);

    public bool ValidChangeCard() =>
        !ChangeFlag
        && Battle.FrameCount <= (Battle.PrepareTime + FightConst.Int("ChangeCardTime")) * CommonDef.FramesPerSecond;

    /// <summary>Swaps cards of the opening hand for others. Bit 0 stands for slot 1.</summary>
    public void onChangeCard(int posBit)
    {
        List<int> slots = [.. AllDrawnSlots.Where(slot => (posBit & (1 << (slot - 1))) != 0)];
        if (!ValidChangeCard() || slots.Count > GetChangeNum())
            return;

        Redraw(slots);
        ChangeFlag = true;
        SyncCard();
    }

    public string GetBuildCardString() => CardString(BuildCard);

    public string GetNextCardString() => CardString(_nextCard);

    public void SyncCard()
    {
        Battle.SyncSystem.RefreshCardEvent(ID, GetBuildCardString());
        Battle.SyncSystem.NextCardEvent(ID, GetNextCardString());
    }

    /// <summary>Logs and leaves out a building that is no card.</summary>
    protected bool AddToDeck(int buildID, int level)
    {
        if (
            BuildingConfig.Instance.GetData(buildID) is not { } row
            || !(row.IsHero || _posCardList.ContainsKey(row.PoBuild))
        )
        {
            VNLog.Warn("Player {0} brought the building {1}, which is no card.", ID, buildID);
            return false;
        }

        BuildLevelList[buildID] = level;
        BuildLis.Add(row.ID);
        if (row.IsHero)
        {
            _heroBuilding.Add(row.ID);
            return true;
        }
        _posCardList[row.PoBuild].Add(row.ID);
        ArmyNum++;
        return true;
    }

    /// <summary>The drawn slots, then the heroes' slots. A hand that a script laid from key 0 shows from slot 1 too.</summary>
    private static string CardString(Dictionary<int, int> cards) =>
        string.Concat(
            cards
                .Where(slot => slot.Key >= 1)
                .OrderBy(slot => slot.Key)
                .Select(slot => slot.Value.ToString(CultureInfo.InvariantCulture) + "|")
        );
}
