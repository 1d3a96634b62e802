namespace BattleManager;

/// <summary>The caster fires the row's projectile at the owner, at every application.</summary>
public sealed class ProjectileBuff : BuffBase
{
    public override void OnApply()
    {
        base.OnApply();
        var launcher = Caster.Principal;
        if (launcher.MyBattleLine.AddBullet(launcher.Position, launcher, Row.ProjectileID) is not { } projectile)
            return;

        launcher.OnActorCreateBulletEvent(projectile.ActorID, Row.ProjectileID, launcher.ActorID, Owner.ActorID);
        projectile.InitProjectile(launcher, Owner);
    }
}
