namespace BattleManager;

/// <summary>The tutorial, in which the enemy does only what the script makes it do.</summary>
public sealed class SingleNewGuideBattle : ScriptedBattle
{
    /// <param name="newGuideDiamondID">The row of the diamond table at which both gods start.</param>
    public SingleNewGuideBattle(int newGuideDiamondID = 1)
        : base(newGuideDiamondID) => Instance = this;

    /// <summary>The latest one made, ended or not.</summary>
    public static SingleNewGuideBattle? Instance { get; private set; }

    public override void InitLines(List<UserData> UserList) => InitField(UserList);

    protected override NormalLine CreateLane() => new NewGuideNormalLine(this);

    protected override GodArea CreateGodArea(MapType mapType, GroupDef group) =>
        new NewGuideGodArea(this, mapType, group);

    protected override ScriptedPlayer? Scripted(GroupDef group) => SidePlayer(group) as SingleNewGuidePlayer;
}

/// <summary>A god area of the tutorial.</summary>
public sealed class NewGuideGodArea(SingleNewGuideBattle battle, MapType mapType, GroupDef group)
    : ScriptedGodArea(battle, mapType, group);

/// <summary>The lane of the tutorial.</summary>
public sealed class NewGuideNormalLine(BaseBattle battle) : ScriptedLine(battle)
{
    protected override string MissingRowMessage => "new guide error config!BattleID=";

    protected override Player CreateUser(int playerID) => new SingleNewGuideRealPlayer(playerID, this);

    protected override Player CreateComputer(int playerID) => new SingleNewGuidePlayer(GroupDef.Right, playerID, this);
}
