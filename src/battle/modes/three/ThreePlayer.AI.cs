/*
 * Everything here hinges on TeamAI, which is null until HandToTeamAI installs the module; for a
 * human the overrides fall back to the base or do nothing.
 */
namespace BattleManager;

// What every role does differently once the computer has taken its seat.
public partial class ThreePlayer
{
    private ThreeAIAtkMoudle? TeamAI => AIAtkModule as ThreeAIAtkMoudle;

    public override void Init(UserData? userData)
    {
        base.Init(userData);
        TeamAI?.InitTimers();
    }

    public override void InitScienceData(List<int> scienceList) =>
        base.InitScienceData([.. TeamAI?.AIScienceIDList ?? scienceList]);

    public override bool CheckUnlockBranch(int buildID) => TeamAI is not null || base.CheckUnlockBranch(buildID);

    public override void SendActorBreakoutEvent(int lineType)
    {
        TeamAI?.AskAssist();
        TeamAI?.BreakoutEvent();
    }

    public virtual void RoundStart()
    {
        // Runs before the battle counts the new round, so the round about to start is the current
        // one plus 1.
        TeamAI?.NewRoundEvent(Battle.CurrentRound + 1);
        TeamAI?.SendSoldierAssist();
        TeamAI?.RoundBuild();
    }

    protected void HandToTeamAI()
    {
        IsAIPayer = true;
        PlayBy(new ThreeAIAtkMoudle());
        AIScienceMod = new AIScienceModule(this);
    }
}
