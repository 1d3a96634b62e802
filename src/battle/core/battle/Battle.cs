namespace BattleManager;

/// <summary>Holds one running battle, and knows which class plays which mode.</summary>
public sealed class Battle
{
    public BaseBattle BattleManage
    {
        get => field ?? throw new InvalidOperationException("InitBattle has not been called.");
        private set;
    }

    public int FightID { get; private set; }

    /// <summary>Sets up the battle of a battle row for one start record per seat.</summary>
    /// <param name="battleManager">A ready-made battle, for the modes that no battle type selects.</param>
    /// <exception cref="InvalidDataException">The sheets lack something without which there is no battle.</exception>
    public void InitBattle(
        int battleID,
        List<UserData> UserList,
        int fightID,
        int fight_type,
        bool isAIBattle,
        BaseBattle? battleManager = null,
        long ai_emoji_flag = 0,
        int battleIDExt = 0
    )
    {
        BattleManage = battleManager ?? CreateBattle(GetBattleType(battleID), isAIBattle);
        BattleManage.BattleID = battleID;
        BattleManage.FightType = fight_type;
        BattleManage.BattleIDExt = battleIDExt;
        BattleManage.Init(UserList);
        FightID = fightID;
    }

    public static BaseBattle CreateBattle(BattleType battleType, bool isAIBattle) =>
        battleType switch
        {
            BattleType.SingleBattle => isAIBattle ? new SingleAIBattle() : new SingleBattle(),
            BattleType.ThreeBattle => isAIBattle ? new ThreeAIBattle() : new ThreeBattle(),
            BattleType.DiamondBattle => isAIBattle ? new SingleDiamondAIBattle() : new SingleDiamondBattle(),
            BattleType.RandomCard => new RandomCardBattle(),
            BattleType.SportsWarrior => new SportsWarriorBattle(),
            BattleType.ChooseCard => new ChooseCardBattle(),
            BattleType.MidFight => new MidBattle(),
            BattleType.BloodArena => new BloodArenaBattle(),
            BattleType.PVE => new PVEBattle(),
            BattleType.LeagueFight => new LeagueBattle(),
            BattleType.Training => new TrainingBattle(),
            BattleType.Mine => new MineBattle(),
            BattleType.YearMonster => new YearMonsterBattle(),
            _ => new BaseBattle(),
        };

    public static BattleType GetBattleType(int battleID) =>
        (BattleType)BattleConfig.Instance.Require(battleID).BattleType;
}
