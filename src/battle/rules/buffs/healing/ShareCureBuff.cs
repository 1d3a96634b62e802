namespace BattleManager;

/// <summary>
/// One target's share of a cure. Its skill tells it the total only after it has started,
/// so a row needs a first effect time or an interval to heal anything.
/// </summary>
public sealed class ShareCureBuff : CureBuff
{
    private int _totalCureValue;
    private int _targetCount;

    /// <summary>The unit around which the cure was cast.</summary>
    public int MainTargetID { get; private set; }

    public void SetMainTarget(int actorID) => MainTargetID = actorID;

    public void SetTotalCureValue(int value) => _totalCureValue = value;

    public void SetTargetCount(int count) => _targetCount = count;

    protected override int CalcCureValue() => _targetCount > 0 ? _totalCureValue / _targetCount : 0;
}
