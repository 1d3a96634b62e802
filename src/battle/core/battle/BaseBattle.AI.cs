namespace BattleManager;

// The seams at which the modes with AI players hook in.
public partial class BaseBattle
{
    /// <summary>Gives the power of the AI in a seat; false when there is none to give.</summary>
    public virtual bool GetAIPower(int order, ref int aiPower) => true;

    public virtual void InitGodAreaAIEvent() { }

    public virtual void StartAIEmojiGameStartTimer() { }

    public virtual void StartAIEmojiEeveryRoundTimer() { }

    public virtual int GetAIMagicLevel() => FightConst.Int("DefaultMagicCardLevel");

    /// <summary>The mean card level of the humans, at least 1, which the AI's cards are matched to.</summary>
    public virtual int CalcAvgLevel()
    {
        long levels = 0;
        int cards = 0;
        foreach (Player human in PlayersOf(GetAllPlayerID()).Where(player => !player.IsAIPayer))
        {
            int totalLevel = 0;
            int totalBuild = 0;
            GetTotalBuildLevel(human, ref totalLevel, ref totalBuild);
            if (totalLevel <= 0)
                continue;

            levels += totalLevel;
            cards += totalBuild;
        }
        return cards > 0 ? (int)Math.Max(1, levels / cards) : 1;
    }

    /// <summary>Tells every AI the humans' mean card level, and gives it.</summary>
    public virtual int UpdateAIPlayerAvgLevel()
    {
        int level = CalcAvgLevel();
        foreach (Player ai in PlayersOf(GetAiPlayerID()))
            ai.AIAtkModule?.AIArgLevel = level;
        return level;
    }

    public virtual void InitAIMagicData()
    {
        foreach (Player ai in PlayersOf(GetAiPlayerID()))
            ai.AIAtkModule?.InitUserMagicData(GetAIMagicLevel());
    }

    /// <summary>An AI may place its hero once the god that the mode watches for it has reached grade 2.</summary>
    public virtual void AIDiamondUpLevelEvent(Player player, int grade)
    {
        if (grade == NewDiamondData.HeroGrade && player.IsAIPayer)
            player.AIAtkModule?.CanAddHero = true;
    }

    public static void GetTotalBuildLevel(Player player, ref int totalLevel, ref int totalBuild)
    {
        totalLevel += player.GetTotalCardLevel();
        totalBuild = player.BuildLevelList.Count;
    }

    protected IEnumerable<Player> PlayersOf(List<int> playerIDs) => playerIDs.Select(GetPlayer).OfType<Player>();
}
