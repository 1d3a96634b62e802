/*
 * Plays a duel in which the right god's diamond upgrades unlock the computer's hero.
 * InitGodAreaAIEvent subscribes a handler that sets CanBuildHero on the AI module, whose build
 * timer reads it later.
 */
namespace BattleManager;

/// <summary>A chapter of the mine, named by <see cref="BaseBattle.BattleIDExt"/>. Both sides may bring fight buffs.</summary>
public sealed class MineBattle : SingleAIBattle
{
    public override void Init(List<UserData> UserList)
    {
        base.Init(UserList);
        BattleType = BattleType.Mine;
    }

    public override void InitLines(List<UserData> UserList)
    {
        InitField(UserList);
        // Must follow InitField, which makes the lane and seats the players whose buff lists are
        // walked here.
        Lane.AddFightBuff();
    }

    public override eBattleClassType GetBattleClassType() => eBattleClassType.Mine;

    public override bool OnGiveUp(int playerID) => GiveUpAtOnce(playerID);

    public override void InitGodAreaAIEvent() => RightArea.AIDiamondUpLevelEvent += MineDiamondUpLevelEvent;

    public void MineDiamondUpLevelEvent(Player player, int grade)
    {
        if (grade == NewDiamondData.HeroGrade && player.AIAtkModule is MineAIAtkMoudle module)
            module.CanBuildHero = true;
    }

    protected override NormalLine CreateLane() => new MineNormalLine(this);
}
