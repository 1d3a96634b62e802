namespace BattleManager;

/// <summary>The kind of a projectile row; any other number is a normal projectile.</summary>
public enum eBulletType
{
    Normal = 0,
    Bounce = 1,
    Range = 3,
    Straight = 4,
}
