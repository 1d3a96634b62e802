namespace BattleManager;

/// <summary>The family of rules that a running battle follows; several modes may share one.</summary>
public enum eBattleClassType
{
    Invalid = 0,
    BattleBase = 1,
    SingleBattle = 2,
    SingleAIBattle = 3,
    ThreeBattle = 4,
    ThreeAIBattle = 5,
    PveBattle = 6,
    DiamondBattle = 7,
    SingleDiamondAIBattle = 8,
    LeagueBattle = 9,
    Training = 10,
    Mine = 11,
    YearMonster = 12,
}
