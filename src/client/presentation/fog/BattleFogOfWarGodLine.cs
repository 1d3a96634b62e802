/*
 * Each update boxes the cells of the lighting units in the area, then sets every cell of the area
 * to fogged or lit by an ellipse around that box. Nothing is kept between updates, so the light
 * follows the units at once, without a fade.
 */
namespace Lanes.Client;

/// <summary>A light for a god's area: one ellipse around all the own units in it.</summary>
public sealed class BattleFogOfWarGodLine(BattleFogOfWar mManager, FogArea area)
{
    public void UpdateFogArea()
    {
        FogArea? group = FindGroup();
        for (int z = area.zMin; z <= area.zMax; z++)
        for (int x = area.xMin; x <= area.xMax; x++)
            mManager.SetFogState(x, z, group is not { } seers || IsUnseen(seers, x, z));
    }

    /// <summary>
    /// Half the box widens the view range: units at x 10 and 14 with a range of 5 give centre 12
    /// and radius 7, so on the centre row x 19 is still lit.
    /// </summary>
    private bool IsUnseen(FogArea seers, int x, int z) =>
        FogArea.IsOutsideEllipse(
            x - (seers.xMin + seers.xMax) / 2,
            z - (seers.zMin + seers.zMax) / 2,
            mManager.viewRangeX + (seers.xMax - seers.xMin) / 2,
            mManager.viewRangeZ + (seers.zMax - seers.zMin) / 2
        );

    private FogArea? FindGroup()
    {
        FogArea? group = null;
        foreach (BattleFogOfWarUnit unit in mManager.BattleFogOfWarUnits)
        {
            if (!area.IsLitBy(unit, mManager.numOfColu, out int x, out int z))
                continue;
            // The first lighting unit starts the box as its own cell; with none, the group stays
            // null and the whole area is fogged.
            FogArea box = group ?? new FogArea(x, x, z, z);
            group = new FogArea(
                Math.Min(box.xMin, x),
                Math.Max(box.xMax, x),
                Math.Min(box.zMin, z),
                Math.Max(box.zMax, z)
            );
        }
        return group;
    }
}
