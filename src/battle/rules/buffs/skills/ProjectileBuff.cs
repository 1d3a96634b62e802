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

        // Fired by the caster as it is, a projectile included: one whose hit lays this buff fires on from where it is.
        var projectile = Caster.MyBattleLine.AddBullet(Caster.Position, Caster, Row.ProjectileID);
        Caster.OnActorCreateBulletEvent(projectile.ActorID, Row.ProjectileID, Caster.ActorID, Owner.ActorID);
        projectile.InitProjectile(Caster, Owner);
    }
}
