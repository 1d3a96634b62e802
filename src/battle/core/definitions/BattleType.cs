namespace BattleManager;

/// <summary>The game mode that a battle row asks for.</summary>
public enum BattleType
{
    SingleBattle = 1,
    ThreeBattle = 2,
    RandomCard = 3,
    SportsWarrior = 4,
    ChooseCard = 5,
    MidFight = 6,
    BloodArena = 7,
    DiamondBattle = 9,
    EditorBattle = 10,
    PVE = 400,
    SingleLocalBattle = 500,
    LeagueFight = 600,
    Training = 800,
    Mine = 900,
    YearMonster = 1000,
}
