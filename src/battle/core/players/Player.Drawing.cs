namespace BattleManager;

// Drawing cards. A draw shuns what the last two cycles showed, and a refresh forces in what both of them lacked.
public partial class Player
{
    /// <summary>Each slot tries this many position kinds, in its own order of preference.</summary>
    private const int KindsPerSlot = 4;
    private const int DefaultKeptPreviewSlots = 2;

    private static readonly int[] AllDrawnSlots = [.. Enumerable.Range(1, DrawnSlots)];

    protected HashSet<int> _lastRefreshCard = [];
    protected HashSet<int> _nowRefreshCard = [];

    /// <summary>The cards that the current refresh forced into the preview.</summary>
    protected HashSet<int> _nowExistCard = [];

    /// <summary>Draws for one slot; 0 when its kinds have nothing left in this cycle.</summary>
    public int GetRandomBuilding(int pos)
    {
        DataBuildingRefresh odds = OddsOf(pos);
        return Draw(odds, shunLastCycle: true) ?? Draw(odds, shunLastCycle: false) ?? 0;
    }

    /// <summary>Forces the cards that have been missing for two cycles into the preview, and gives their slots.</summary>
    public List<int> GetExistPos()
    {
        List<int> slots = [];
        if (_lastRefreshCard.Count == 0)
            return slots;

        List<(int Card, int Kind)> missing =
        [
            .. from pool in _posCardList
            from card in pool.Value
            where !_nowRefreshCard.Contains(card) && !_lastRefreshCard.Contains(card)
            select (card, pool.Key),
        ];
        foreach (var (card, kind) in missing.Count > DrawnSlots ? TakeRandom(missing, DrawnSlots) : missing)
        {
            GetRefreshBuildPos(slots, card, kind);
            _nowExistCard.Add(card);
        }
        return slots;
    }

    /// <summary>Puts a card into the free preview slot that likes its kind best.</summary>
    public void GetRefreshBuildPos(List<int> existPos, int buildID, int buildLocation)
    {
        for (int preference = 0; preference < KindsPerSlot; preference++)
        {
            foreach (int slot in AllDrawnSlots)
            {
                if (existPos.Contains(slot) || OddsOf(slot).Location[preference] != buildLocation)
                    continue;

                existPos.Add(slot);
                _nextCard[slot] = buildID;
                return;
            }
        }
    }

    /// <summary>Draws some slots of the preview anew: the larger the deck, the more of them.</summary>
    public virtual void RandomRefreshCard(List<int> exceptList, bool is_first)
    {
        List<int> kept = [.. AllDrawnSlots.Except(exceptList)];
        int redraws = Math.Min(DrawnSlots - KeptPreviewSlots() - exceptList.Count, ArmyNum - DrawnSlots);
        List<int> redrawn = TakeRandom(kept, redraws);

        if (!is_first)
            _nowRefreshCard.UnionWith(kept.Select(slot => _nextCard.GetValueOrDefault(slot)));
        foreach (int slot in redrawn)
            _nextCard[slot] = GetRandomBuilding(slot);
        foreach (var (slot, card) in BuildCard)
            _nextCard.TryAdd(slot, card);
    }

    protected void DealFirstHand()
    {
        foreach (int slot in AllDrawnSlots)
            BuildCard[slot] = GetRandomBuilding(slot);
        foreach (int hero in _heroBuilding)
            BuildCard[BuildCard.Count + 1] = hero;

        // No cycle has gone before, so nothing is overdue.
        RandomRefreshCard([], is_first: true);
    }

    private void BeginDrawCycle()
    {
        List<int> forcedSlots = GetExistPos();
        (_lastRefreshCard, _nowRefreshCard, _nowExistCard) = (_nowRefreshCard, _nowExistCard, []);
        RandomRefreshCard(forcedSlots, is_first: false);
    }

    private void Redraw(List<int> slots)
    {
        _nowRefreshCard = [.. BuildCard.Values];
        foreach (int slot in slots)
        {
            _lastRefreshCard.Add(BuildCard.GetValueOrDefault(slot));
            BuildCard[slot] = GetRandomBuilding(slot);
        }

        TakeCyclesFromShownCards();
        RandomRefreshCard([], is_first: true);
        TakeCyclesFromShownCards();
    }

    private void TakeCyclesFromShownCards()
    {
        _lastRefreshCard = [.. BuildCard.Values];
        _nowRefreshCard = [.. _nextCard.Values];
        _nowExistCard.Clear();
    }

    private int? Draw(DataBuildingRefresh odds, bool shunLastCycle)
    {
        for (int preference = 0; preference < KindsPerSlot; preference++)
        {
            int roll = CommonDef.Random.Next(0, 100);
            if (roll > odds.Chance[preference] || !_posCardList.TryGetValue(odds.Location[preference], out var pool))
                continue;

            var candidates = pool.FindAll(card =>
                !_nowRefreshCard.Contains(card) && !(shunLastCycle && _lastRefreshCard.Contains(card))
            );
            if (TakeRandom(candidates, 1) is [int drawn])
            {
                _nowRefreshCard.Add(drawn);
                return drawn;
            }
        }
        return null;
    }

    private int KeptPreviewSlots()
    {
        int band = Array.FindLastIndex(FightConst.Values("BeiZhanCardNum"), threshold => (int)threshold < ArmyNum);
        float[] keptByBand = FightConst.Values("BeiZhanCardKeepNum");
        return band >= 0 && band < keptByBand.Length ? (int)keptByBand[band] : DefaultKeptPreviewSlots;
    }

    private static DataBuildingRefresh OddsOf(int slot) =>
        BuildingRefreshConfig.Instance.Require(slot)
            is { Location.Length: >= KindsPerSlot, Chance.Length: >= KindsPerSlot } odds
            ? odds
            : throw new InvalidDataException(
                $"Every row of {Config.PATH.BUILDINGREFRESH_CONFIG} needs four kinds and four chances."
            );

    /// <summary>Moves up to so many elements out of a list, one draw each.</summary>
    private static List<T> TakeRandom<T>(List<T> from, int count)
    {
        List<T> taken = [];
        while (taken.Count < count && from.Count > 0)
        {
            int index = CommonDef.Random.Next(0, from.Count);
            taken.Add(from[index]);
            from.RemoveAt(index);
        }
        return taken;
    }
}
