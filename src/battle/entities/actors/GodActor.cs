namespace BattleManager;

/// <summary>The god that a side defends. An AI player's power scales its hit points and attack.</summary>
public sealed class GodActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine)
{
    private NewDiamondData? _diamondData;

    public void SetDiamondData(NewDiamondData diamondData) => _diamondData = diamondData;

    /// <summary>-1 when the side's player on this god's lane is human.</summary>
    public int GetAIPower(GroupDef group) =>
        GodUtil.Instance.GetGodPlayer(this, group) is { IsAIPayer: true } player ? player.AIPower : -1;

    public override int GetHpRatio(GroupDef group) => PowerRow(group)?.GodHp ?? 100;

    public override int GetAtkRatio(GroupDef group) => PowerRow(group)?.GodAttack ?? 100;

    public override void Destroy()
    {
        base.Destroy();
        _diamondData?.DiamondDead();
    }

    private DataAIPower? PowerRow(GroupDef group) =>
        GetAIPower(group) is >= 0 and int power ? AIPowerConfig.Instance.GetData(power) : null;
}
