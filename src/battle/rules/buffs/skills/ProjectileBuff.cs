namespace BattleManager;

/// <summary>The caster fires the row's projectile at the owner, at every application.</summary>
public sealed class ProjectileBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        if (ProjectileConfig.Instance.GetData(Row.ProjectileID) is null)
        {
            LogSkipped($"there is no projectile row {Row.ProjectileID}");
            return;
        }

        var launcher = Caster.Principal;
        var projectile = launcher.MyBattleLine.AddBullet(launcher.Position, launcher, Row.ProjectileID);
        launcher.OnActorCreateBulletEvent(projectile.ActorID, Row.ProjectileID, launcher.ActorID, Owner.ActorID);
        projectile.InitProjectile(launcher, Owner);
    }
}
