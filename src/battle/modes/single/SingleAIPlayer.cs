namespace BattleManager;

/// <summary>A seat of a one-lane battle that a module plays. It draws its own sciences, and no upgrade is locked to it.</summary>
public class SingleAIPlayer : Player
{
    public SingleAIPlayer(GroupDef mygroup, int id, NormalLine line)
        : base(mygroup, id, line)
    {
        AIScienceMod = new AIScienceModule(this);
        PlayBy(new SingleAIAtkMoudle());
    }

    public override void Init(UserData? userData)
    {
        base.Init(userData);
        AIAtkModule?.InitTimers();
    }

    /// <summary>A second step of set-up, which no mode takes.</summary>
    public virtual void InitEx(UserData? userData) { }

    public override void InitScienceData(List<int> scienceList) =>
        base.InitScienceData([.. AIAtkModule?.AIScienceIDList ?? []]);

    public override bool CheckUnlockBranch(int buildID) => true;

    /// <summary>Replaces the ordinary AI by the module of a mode, which has no use for the science module.</summary>
    protected void PlayInsteadBy(AIAtkBaseMoudle module)
    {
        AIScienceMod = null;
        PlayBy(module);
    }
}
