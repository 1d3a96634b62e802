namespace BattleManager;

/// <summary>The local skirmish: the ordinary AI, armed by the fight constants of the battle row.</summary>
public sealed class SingleLFBattle : ScriptedBattle
{
    /// <param name="newGuideDiamondID">The row of the diamond table at which both gods start.</param>
    public SingleLFBattle(int newGuideDiamondID = 1)
        : base(newGuideDiamondID) => Instance = this;

    /// <summary>The latest one made, ended or not.</summary>
    public static SingleLFBattle? Instance { get; private set; }

    protected override NormalLine CreateLane() => new SingleLFNormalLine(this);

    protected override GodArea CreateGodArea(MapType mapType, GroupDef group) =>
        new SingleLFGodArea(this, mapType, group);

    protected override ScriptedPlayer? Scripted(GroupDef group) => SidePlayer(group) as SingleLFAIPlayer;
}

/// <summary>A god area of a skirmish.</summary>
public sealed class SingleLFGodArea(SingleLFBattle battle, MapType mapType, GroupDef group)
    : ScriptedGodArea(battle, mapType, group);

/// <summary>The lane of a <see cref="SingleLFBattle"/>.</summary>
public sealed class SingleLFNormalLine(BaseBattle battle) : ScriptedLine(battle)
{
    protected override string MissingRowMessage => "single local ai fight error config!BattleID=";

    protected override Player CreateUser(int playerID) => new SingleLFRealPlayer(playerID, this);

    protected override Player CreateComputer(int playerID) => new SingleLFAIPlayer(playerID, this);
}

/// <summary>The user of a skirmish.</summary>
public sealed class SingleLFRealPlayer(int id, NormalLine line)
    : ScriptedPlayer(GroupDef.Left, id, line, new SingleLFRealAtkMoudle());

/// <summary>Leaves the playing to the user.</summary>
public sealed class SingleLFRealAtkMoudle : SingleAIAtkMoudle
{
    public override void InitTimers() { }
}
