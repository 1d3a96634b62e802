namespace BattleManager;

/// <summary>A tower in a god area.</summary>
public sealed class TowerActor : Actor
{
    public TowerActor(Vector3 pos, int dataID, BaseLine battleLine)
        : base(pos, dataID, battleLine) => ActorDeadEvent += OnTowerBroken;

    /// <summary>The lane that the tower guards.</summary>
    public MapType LineMapType { get; set; }

    public override int GetHpRatio(GroupDef group) =>
        MyBattle.BattleType == BattleType.ThreeBattle ? (int)(FightConst.Float("TowerStrength") * 100) : 100;

    private void OnTowerBroken(Actor atker) => MyBattle.SyncSystem.BreakTowerEvent(LineMapType, MyGroup);
}
