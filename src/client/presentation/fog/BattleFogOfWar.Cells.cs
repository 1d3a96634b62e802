using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class BattleFogOfWar
{
    private const float Fogged = 0.98f;
    private const float Explored = 0.91f;
    private const float AlwaysLit = 0;
    private const float SeenBelow = 0.1f;
    private const float LaneLitAbove = 0.9f;
    private const int LowestLane = 2;

    // Fog narrower than this many cells between seen ground, along a row or a column, is seen: where the view of a
    // lane's front nearly meets a home area, what is left between them would be drawn as a stripe across the field.
    internal const int NarrowestFog = 3;

    private Color[] mPixcels = [];

    private int FirstLaneRow => FloorHalf(numOfRow - lineSpace * lineCount);

    /// <summary>The cell of a scene position, which becomes its offset from the grid's centre. The cell may not exist.</summary>
    public int CalcuGridIndex(ref Vector3 position)
    {
        position -= Transform.Position;
        int row = (int)MathF.Floor(position.Z / unit) + (numOfRow - 1) / 2;
        int column = (int)MathF.Floor(position.X / unit) + (numOfColu - 1) / 2;
        return column + numOfColu * row;
    }

    public void CalcuGridPos(out Vector3 position, int x, int z) =>
        position = new Vector3(unit * (x - (numOfColu - 1) * 0.5f), 0, -unit * (z - (numOfRow - 1) * 0.5f));

    public bool CanShow(int index) =>
        !FogOfWarState
        || ((uint)index < mPixcels.Length && mPixcels[index] is { R: < SeenBelow } or { B: < SeenBelow });

    public void SetAwalysLight(int x, int z)
    {
        if ((uint)x < numOfColu && (uint)z < numOfRow)
            mPixcels[x + z * numOfColu].B = AlwaysLit;
    }

    /// <summary>Fogs or lights a cell, unless it is always lit or its lane has been revealed.</summary>
    public void SetFogState(int x, int z, bool fog)
    {
        int index = x + z * numOfColu;
        if ((uint)index >= mPixcels.Length)
        {
            Debuger.LogError("数组越界");
            return;
        }

        ref Color cell = ref mPixcels[index];
        if (!fog)
            SeeByLane(ref cell);
        else if (cell.B > LaneLitAbove)
            cell = cell with { R = Fogged };
    }

    /// <summary>0 reveals the lane, and 1 gives it back to the units' sight.</summary>
    public void Set1v1DisplayState(float b) => SetBand(FloorHalf(numOfRow - lineSpace), lineSpace, b);

    /// <summary>The same for one of three lanes, counted from the top.</summary>
    public void Set3v3DisplayState(float b, int index) =>
        SetBand(FirstLaneRow + lineSpace * (LowestLane - index), lineSpace, Maths.Clamp01(b));

    private static int FloorHalf(int value) => value >> 1;

    private void SeeThroughNarrowFog()
    {
        for (int z = 0; z < numOfRow; z++)
            SeeThroughNarrowFog(z * numOfColu, 1, numOfColu);
        for (int x = 0; x < numOfColu; x++)
            SeeThroughNarrowFog(x, numOfColu, numOfRow);
    }

    /// <summary>Along one row or column, from cell <paramref name="first"/> on, <paramref name="step"/> apart.</summary>
    private void SeeThroughNarrowFog(int first, int step, int count)
    {
        int lastSeen = -1;
        for (int i = 0; i < count; i++)
        {
            if (!CanShow(first + i * step))
                continue;
            if (lastSeen >= 0 && i - lastSeen - 1 is > 0 and < NarrowestFog)
                for (int fogged = lastSeen + 1; fogged < i; fogged++)
                    SeeByLane(ref mPixcels[first + fogged * step]);
            lastSeen = i;
        }
    }

    private static void SeeByLane(ref Color cell)
    {
        if (cell.B > LaneLitAbove)
            cell = cell with { R = 0, G = Explored };
    }

    private void SetBand(int firstRow, int rows, float b)
    {
        for (int z = Math.Max(firstRow, 0); z < Math.Min(firstRow + rows, numOfRow); z++)
            foreach (ref Color cell in mPixcels.AsSpan(z * numOfColu, numOfColu))
                cell.B = b;
    }

    private void LightColumns(int first, int end)
    {
        for (int z = 0; z < numOfRow; z++)
        for (int x = first; x < end; x++)
            SetAwalysLight(x, z);
    }
}
