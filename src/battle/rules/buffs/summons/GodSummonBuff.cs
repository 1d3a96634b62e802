namespace BattleManager;

/// <summary>A god's summon. A god has no player, so the units go to a player of its lane.</summary>
public sealed class GodSummonBuff : SummonBuff
{
    protected override string LogName => nameof(GodSummonBuff);

    protected override Player? GetSummonPlayer() =>
        Row.SummonEnemyUnit != 0
            ? GodUtil.Instance.GetGodEnemyPlayer(Owner, Owner.MyGroup)
            : GodUtil.Instance.GetGodPlayer(Owner, Owner.MyGroup);

    protected override int GetSummonLevel() => Utils.getBuildLevel(Owner.DataID, Owner.Player?.BuildLevelList);

    protected override void UpdateExtLevel(Actor unit) { }

    protected override void CountGeneration(Actor unit) { }
}
