namespace BattleManager;

// Raising the god's grade.
public partial class GodArea
{
    private Timer? _upgradeTimer;

    /// <summary>Raised after every rise, with the defending player and the new grade.</summary>
    public event Action<Player, int>? AIDiamondUpLevelEvent;

    /// <summary>A player pays for the next grade, which arrives after a while.</summary>
    public void UpgradeDiamond(Player player)
    {
        if (!DiamondData.ValidUpgrade(player))
            return;

        player.ChangeMyGold(-DiamondData.GetUpgradeGold(), eGoldChange.UpgradeDiamond);
        if (player.FastUpgrade)
        {
            player.FastUpgrade = false;
            DiamondData.UpgradeDiamond();
            return;
        }

        int seconds = Battle.GetUpgradeTime(DiamondData.DiamondID);
        DiamondData.IsUpgrading = true;
        DiamondData.UpgradePlayerID = player.ID;
        DiamondData.UpgradeFrame = Battle.FrameCount + seconds * CommonDef.FramesPerSecond;
        _upgradeTimer = Battle.TimerSystem.AddTimer(seconds, 1, CompleteUpgrade);
        Battle.SyncSystem.StartUpgradeDiamond(LineMapType, Group);
    }

    /// <summary>Completes the running upgrade now.</summary>
    public void FastUpgrade()
    {
        Battle.TimerSystem.DeleteTimer(_upgradeTimer);
        CompleteUpgrade();
    }

    /// <summary>Replaces the god by that of the next grade, which keeps the damage taken so far.</summary>
    public GodActor UpgradeGod(DataDiamond next, int level)
    {
        GodActor old = GodActor;
        int[] hpByLevel = BuildingConfig.Instance.Require(next.BuildingId).HP;
        int newMax = hpByLevel[level >= 1 && level <= hpByLevel.Length ? level - 1 : 0] * old.GetHpRatio(Group) / 100;
        float hp = old.Attri is { } before
            ? before.Get(AttriType.curHp) + (newMax - (int)before.GetRawData(AttriType.maxHp))
            : newMax;

        Retire(old);
        InitGod(DiamondData.DiamondID, level, announce: false);
        Battle.SyncSystem.UpgradeDiamondEvent(LineMapType, Group, GodID);

        GodActor.Attri?.Set(AttriType.curHp, hp);
        GodActor.Attri?.Set(AttriType.curHPRate, hp / newMax * 100f);
        GodActor.SetDiamondData(DiamondData);
        if (Battle.GetGodArea(GodActor.EnemyGroup, LineMapType) is { } opposite)
            GodActor.Transform.LookAt(opposite.GodActor.Transform);
        Defender.onDiamondUpgrade(next.level);
        return GodActor;
    }

    public void NotifyDiamondUpLevel(int grade) => AIDiamondUpLevelEvent?.Invoke(Defender, grade);

    /// <summary>Takes a god out of play without a death, so that no blow in flight can still kill it.</summary>
    private void Retire(GodActor god)
    {
        god.Dead = true;
        god.Movement?.Deposed();
        RemoveActor(god);
        Battle.RemoveActorFromUpdateList(god);
    }

    private void CompleteUpgrade()
    {
        DiamondData.IsUpgrading = false;
        DiamondData.UpgradeDiamond();
    }
}
