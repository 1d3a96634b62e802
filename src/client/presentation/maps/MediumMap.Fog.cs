using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class MediumMap
{
    internal const int FoggedLines = 3;

    /// <summary>Two for each lane: as the right side sees it, and as the left does.</summary>
    private readonly MediumMapFog?[] fogData = new MediumMapFog?[FoggedLines * 2];

    /// <summary>Covers part of a lane's strip with columns of fog. False, and no fog, when the tiles do not suffice.</summary>
    /// <param name="isLeft">The viewer's units advance leftward.</param>
    /// <param name="showSpace">How far ahead of an own unit the fog clears.</param>
    /// <param name="tranFogParent">Its first <paramref name="num"/> children are the tiles, from the viewer's end.</param>
    public bool AddFogData(
        int line,
        bool isLeft,
        float leftX,
        float rightX,
        float showSpace,
        int num,
        Transform? tranFogParent
    )
    {
        var fog = new MediumMapFog(this, line, isLeft, leftX, rightX, showSpace);
        if ((uint)line >= FoggedLines || !fog.InitData(num, tranFogParent))
            return false;

        fogData[FogSlot(line, isLeft)] = fog;
        return true;
    }

    public void CloseFog(int line)
    {
        if ((uint)line < FoggedLines)
            fogData[FogSlot(line, isLeft: true)] = fogData[FogSlot(line, isLeft: false)] = null;
    }

    /// <summary>Forgets who stands in which column, before the units are rebuilt. What is clear stays clear.</summary>
    public void ClearData()
    {
        if (isInit)
            foreach (MediumMapFog? fog in fogData)
                fog?.ForgetUnits();
    }

    internal static int FogSlot(int line, bool isLeft) => line * 2 + (isLeft ? 0 : 1);

    private MediumMapFog? FogAt(int slot) => slot < 0 ? null : fogData[slot];

    private void CheckEnemyFog(MediumMapUnit icon) => icon.CountAsEnemy(FogAt(icon.EnemyCampIndex));
}
