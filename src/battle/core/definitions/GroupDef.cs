namespace BattleManager;

/// <summary>A side of the battle. <see cref="MaxCount"/> is neither; as the loser of a battle it is a draw.</summary>
public enum GroupDef
{
    Left = 1,
    Right = 2,
    MaxCount = 3,
}
