namespace BattleManager;

/// <summary>One against one, and the base of every mode that sets one player against an AI on one lane.</summary>
public class SingleBattle : OneLaneBattle
{
    public override void Init(List<UserData> UserList)
    {
        BattleType = BattleType.SingleBattle;
        base.Init(UserList);
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.SingleBattle;

    public override List<int> GetMyGroupPlayerID(int playerID) => [playerID];
}

/// <summary>A duel of a tournament. Only its battle row sets it apart.</summary>
public sealed class SportsWarriorBattle : SingleBattle;

/// <summary>A duel with drafted decks. Only its battle row sets it apart.</summary>
public sealed class ChooseCardBattle : SingleBattle;

/// <summary>A duel of the arena. Only its battle row sets it apart.</summary>
public sealed class BloodArenaBattle : SingleBattle;
