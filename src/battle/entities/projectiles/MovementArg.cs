namespace BattleManager;

/// <summary>A flight as it is launched. <paramref name="Dis"/> is its length when that is fixed, else 0.</summary>
public record struct MovementArg(Vector3 InitPos, Vector3 Dest, float Speed, float Dis = 0);
