/*
 * Looks around with the row's skill, turns what it finds into a list of ids, and only then lets
 * the base class summon. GetSummonIDs and GetSummonCount run inside base.OnApply and read the two
 * fields that InitSummonIDs fills, so that call must stay first.
 */
namespace BattleManager;

/// <summary>Summons the spectral twins of whatever the row's skill finds nearby, or the row's own ids if nothing has one.</summary>
public sealed class SpectralGuardSummonBuff : SummonBuff
{
    private readonly List<int> _summonIDCfg = [];
    private bool _isOnlySelf;

    public override void OnApply()
    {
        InitSummonIDs();
        base.OnApply();
    }

    protected override int[] GetSummonIDs() => _summonIDCfg.Count > 0 ? [.. _summonIDCfg] : Row.SummonID;

    protected override int GetSummonCount(int index) =>
        EntryOrFirst(_isOnlySelf ? Row.SpectralGuardSummCnt : Row.SummonCount, index);

    private void InitSummonIDs()
    {
        _summonIDCfg.Clear();
        if (Owner.Probe(Row.AddSkillID, GetRealAtker()) is not { Count: > 0 } found)
            return;

        _isOnlySelf = CheckOnlySelf(found);
        if (!RowHas(Row.SpectralGuardSummID, Row.SpectralGuardID.Length))
            return;

        // Each kind counts once: two guards with the same twin add one id, and the row's count
        // column decides how many units appear.
        foreach (var guard in found)
        {
            int k = Array.IndexOf(Row.SpectralGuardID, guard.DataID);
            if (k >= 0 && !_summonIDCfg.Contains(Row.SpectralGuardSummID[k]))
                _summonIDCfg.Add(Row.SpectralGuardSummID[k]);
        }
    }

    private bool CheckOnlySelf(List<Actor> found) => found is [var only] && only == Owner;
}
