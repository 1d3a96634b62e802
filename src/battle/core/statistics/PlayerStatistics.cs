namespace BattleManager;

/// <summary>Keeps a player's counters for the end report, where counting takes more than adding one.</summary>
public sealed partial class PlayerStatistics(Player owner)
{
    private bool _isIdle = true;
    private int _contiIdleCount;

    /// <summary>Closes a round, which was idle unless the player did something in it.</summary>
    public void RefreshIdleCount()
    {
        _contiIdleCount = _isIdle ? _contiIdleCount + 1 : 0;
        if (_isIdle)
            owner.AllIdleCount++;
        owner.ContiMaxIdleCount = Math.Max(owner.ContiMaxIdleCount, _contiIdleCount);
        ResetIdleFlag();
    }

    public void RemoveIdleFlag() => _isIdle = false;

    public void ResetIdleFlag() => _isIdle = true;

    /// <summary>Counts at most once a round.</summary>
    public void AddBreakRound()
    {
        if (!owner.HasBreak)
            owner.BreakRound++;
        owner.HasBreak = true;
    }

    public void RemoveBreakFlag() => owner.HasBreak = false;

    /// <summary>Counts at most once a round.</summary>
    public void AddControlRound()
    {
        if (!owner.HasControl)
            owner.ControlLineRound++;
        owner.HasControl = true;
    }

    public void RemoveControlFlag() => owner.HasControl = false;

    /// <summary>Only gains count.</summary>
    public void AddAllGold(int gold) => owner.AllGold = Added(owner.AllGold, Math.Max(0, gold));

    /// <summary>A counter's sum held within an int: past its top it wrapped round, and the report told a loss.</summary>
    public static int Added(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    public void AddBreakNum() => owner.BreakNum++;

    public void AddTitle(int titleKey) => owner.TitleList.Add(titleKey);

    public void AddBuyBuildStat(int buildID, int curRound) =>
        owner.BuildStatData.Add(new CBuildStatData(buildID, curRound));

    public void AddBuyMagicRound(int magicID, int curRound)
    {
        if (!owner.BuyMagicRound.TryAdd(magicID, curRound))
            VNLog.Error(FormattableString.Invariant($"player own magic!player id={owner.ID} magicID={magicID}"));
    }
}
