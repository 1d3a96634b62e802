namespace BattleManager;

/// <summary>Acts on whatever the row's target search finds round the projectile.</summary>
public sealed class RangeBullet : BulletBase;
