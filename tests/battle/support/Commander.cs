namespace Lanes.Battle.Tests;

/// <summary>Plays one seat plainly but sensibly, through commands alone.</summary>
internal sealed class Commander(TestBattle game, Player player)
{
    /// <summary>From the front of the lane to its back: tanks first, support last.</summary>
    private static readonly int[] Places =
    [
        14,
        7,
        22,
        13,
        6,
        21,
        12,
        5,
        20,
        4,
        19,
        11,
        3,
        18,
        10,
        2,
        17,
        9,
        1,
        16,
        8,
        15,
    ];

    private int _turn;

    /// <summary>The number of buildings beyond which gold goes into upgrades.</summary>
    public int ArmySize { get; init; } = 12;

    private Dictionary<int, BuildActor> Slots => player.Line.BuildList[player.MyGroup];

    /// <summary>Plays a battle to its end, letting each commander act once a second.</summary>
    public static void PlayOut(TestBattle game, params Commander[] commanders) =>
        PlayUntil(game, () => false, commanders);

    public static void PlayUntil(TestBattle game, Func<bool> stop, params Commander[] commanders) =>
        game.Ready()
            .StepUntil(() =>
            {
                if (game.Battle.BattleEnd || stop())
                    return true;
                if (game.Battle.FrameCount % 10 == 0)
                    Array.ForEach(commanders, commander => commander.Act());
                return false;
            });

    public void Act()
    {
        CastAtTheFront();
        Send(eFightEvent.RefreshSolider);
        if (player.MagicIndexList.Count == 0 && player.BattlePower >= 1500)
            Send(eFightEvent.BuyMagic, Roster.Meteor, (int)MagicIndexDef.MagicFight1);

        if (
            player.GodArea?.DiamondData is { IsUpgrading: false } god
            && Row(god.DiamondID) is { UpgradeID: > 0 } next
            && player.BattlePower >= next.NeedPower
            && (god.Grade == 1 || player.HasBuildHero)
        )
            Send(eFightEvent.UpgradeDiamond);
        else if (
            !player.HasBuildHero
            && player.HasBuildCard(Roster.StormKnight)
            && game.Battle.CheckHeroGrade(player, 1)
        )
            Build(Roster.StormKnight);
        else if (Slots.Count < ArmySize)
            Build(player.BuildCard[_turn % Player.DrawnSlots + 1]);
        else
            UpgradeTheCheapest();
    }

    private static DataDiamond Row(int diamondID) => DiamondConfig.Instance.Require(diamondID);

    private void Build(int card)
    {
        int before = Slots.Count;
        Send(eFightEvent.CreateBuilding, card, Places.FirstOrDefault(place => !Slots.ContainsKey(place)));
        _turn += Slots.Count - before;
    }

    private void UpgradeTheCheapest()
    {
        foreach (var (place, building) in Slots.OrderBy(slot => slot.Value.CostGold))
        {
            if (
                building.PayPlayer != player
                || BuildingConfig.Instance.Require(building.DataID) is not { IsHero: false, Upgrade: [int next, ..] }
            )
                continue;

            Send(eFightEvent.UpgradeBuilding, next, place);
            return;
        }
    }

    private void CastAtTheFront()
    {
        if (
            player.MagicIndexList.Count > 0
            && player.Line.GetActors(player.EnemyGroup).Find(enemy => enemy.CurrentState == ActorState.AttackSwing)
                is { } target
        )
            Send(eFightEvent.UseMagic, Roster.Meteor, target.Position);
    }

    private void Send(eFightEvent command, params object[] args) => game.Send(player.ID, command, args);
}
