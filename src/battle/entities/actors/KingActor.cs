namespace BattleManager;

/// <summary>The king that a side defends on the king line of a three-lane battle.</summary>
public sealed class KingActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine);
