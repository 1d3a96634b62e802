namespace BattleManager;

/// <summary>A static obstacle: its box in the world and the cells that it covers.</summary>
public sealed record MapBlock(AABB aabb, Rectangle area);
