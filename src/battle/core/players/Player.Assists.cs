namespace BattleManager;

// Help between allies on neighbouring lanes. The modes that have such allies give the commands their meaning.
public partial class Player
{
    /// <summary>For each ally who cast magic on this lane, the rounds for which that is remembered.</summary>
    public Dictionary<int, int> AssitPlayerID { get; set; } = [];

    /// <summary>For each ally who sent soldiers to this lane, the rounds for which that is remembered.</summary>
    public Dictionary<int, int> AssistSoldierPlayerID { get; } = [];

    /// <summary>For each ally, the number of this player's buildings that it paid for.</summary>
    public Dictionary<int, int> AssistBuildPlayerID { get; } = [];

    /// <summary>For each ally, the gold that it put into this player's buildings.</summary>
    public Dictionary<int, int> AssistBuildMoney { get; } = [];

    public int AssistCount { get; set; }

    public bool AssistTalent { get; protected set; }

    public bool GoldTalent { get; protected set; }

    public int ExternBreakoutGold { get; protected set; }

    public int UseBuildTalentCount { get; protected set; }

    public int UseMagicTalentCount { get; protected set; }

    /// <summary>Changes the purse out of which the player builds for allies.</summary>
    public virtual void ChangeAssistGold(int gold, eGoldChange reason) { }

    public virtual void onAssistSoilder(int placeID, int playerID) => AssitSoilderNum++;

    public virtual void OnDealAssistApply(int playerID, bool isAgree) { }

    public virtual void onAskAssist(int placeID, int playerID) { }

    public virtual void onDealAskAssist(int playerID, bool isAgree) { }

    /// <summary>The enemy has begun a new burst of breakouts against this player.</summary>
    public virtual void SendActorBreakoutEvent(int lineType) { }

    /// <summary>Lets the memory of recent help fade by one round.</summary>
    public void deleteAssistPlayer()
    {
        Age(AssitPlayerID);
        Age(AssistSoldierPlayerID);

        static void Age(Dictionary<int, int> helpers)
        {
            foreach (var (allyID, roundsLeft) in helpers.ToArray())
            {
                if (roundsLeft > 0)
                    helpers[allyID] = roundsLeft - 1;
                else
                    helpers.Remove(allyID);
            }
        }
    }
}
