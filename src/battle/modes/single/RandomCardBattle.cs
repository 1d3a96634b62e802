namespace BattleManager;

/// <summary>A duel whose opening hands come with the start records.</summary>
public sealed class RandomCardBattle : SingleBattle
{
    protected override NormalLine CreateLane() => new RandomCardLine(this, MapType.CenterMap);
}

/// <summary>The lane of a <see cref="RandomCardBattle"/>.</summary>
public sealed class RandomCardLine(BaseBattle battle, MapType mapType) : NormalLine(battle, mapType)
{
    protected override Player CreatePlayer(GroupDef group, int playerID, UserData record) =>
        new RandomCardPlayer(group, playerID, this);
}

/// <summary>Plays with the hand it was dealt, and without fight buffs, magic effects, talents or bans.</summary>
public sealed class RandomCardPlayer(GroupDef mygroup, int id, NormalLine line) : Player(mygroup, id, line)
{
    protected override void InitExtras(UserData userData) => InitHandCard(userData.hand_card);

    /// <summary>A slot whose card is not in the deck keeps what it drew.</summary>
    private void InitHandCard(List<int> hand)
    {
        foreach (var (index, card) in hand.Index())
        {
            if (BuildLis.Contains(card))
                BuildCard[index + 1] = card;
        }
    }
}
