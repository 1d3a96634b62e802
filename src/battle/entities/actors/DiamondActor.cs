namespace BattleManager;

/// <summary>A body for a diamond, through which blows and healing reach the diamond's own hit points.</summary>
public sealed class DiamondActor(Vector3 pos, int dataID, BaseLine battleLine) : Actor(pos, dataID, battleLine)
{
    public DiamondData? Diamond { get; private set; }

    public void InitDiamondData(DiamondData diamondData) => Diamond = diamondData;
}
