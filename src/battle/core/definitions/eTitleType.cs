namespace BattleManager;

/// <summary>What earns a title: the first breakout, a quick burst, an unanswered run, or ending the enemy's run.</summary>
public enum eTitleType
{
    FirstBlood = 1,
    AlwaysBreak = 2,
    AllBreak = 3,
    InterruptBreak = 4,
}
