namespace BattleManager;

/// <summary>One against one for a diamond each. When the rounds run out it is a draw, however hurt they are.</summary>
public class SingleDiamondBattle : DiamondBattle
{
    public override void InitLines(List<UserData> UserList)
    {
        RequireRecords(UserList, NormalLine.lineCapacity);
        NormalLine lane = CreateLane();
        Lanes = [lane];
        lane.Init(UserList);
        lane.addPlayerResource(BattleData.InitialGlod);
        lane.InitMagicActors();
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.DiamondBattle;

    public override List<int> GetMyGroupPlayerID(int playerID) => [playerID];

    protected virtual NormalLine CreateLane() => new(this, MapType.CenterMap);
}
