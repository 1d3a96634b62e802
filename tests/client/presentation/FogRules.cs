/*
 * Models the fog as four float channels, with cell (x, z) at index x + z * Columns. Wake sizes the
 * channels and must come before SetBattleData, which fills them and builds the lanes; until then
 * EndOfFrame recomputes nothing. A recomputation turns the units' places into indices, lights each
 * lane from its foremost unveiling unit, opens narrow fog, and then tells the units whether they
 * show. R holds the fog that changes and B the light that lasts, and CanShow takes a cell as seen
 * when either is below 0.1.
 */
using System.Numerics;
using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>
/// The fog of war's grid written out once more from its rules alone, with nothing of the component: cells of four
/// channels, lane lights with their smoothed fronts, and the units that light it and are told what they may show.
/// </summary>
internal sealed class FogRules
{
    /// <summary>
    /// Our four readings that differ from the letter of the rules, each for a picture without stripes of fog: the outer
    /// lanes light the ground beside them up to the grid's edge; fog narrower than three cells between seen ground is
    /// seen; once the view of a lane's front meets the home ahead, nothing of the lane is fogged; and an own unit that
    /// has walked on into the home ahead still holds the lane's front at its far end.
    /// </summary>
    public bool Ours = true;

    private const int NarrowestFog = 3;

    public float Unit = 1;
    public int Rows = 46;
    public int Columns = 182;
    public int SelfStart = 72;
    public int SelfEnd = 122;
    public int LineSpace = 24;
    public int LineCount = 1;
    public float UpdateRate = 0.5f;
    /// <summary>
    /// The half-axes, in cells, of the ellipse seen around a lane's front.
    /// </summary>
    public int ViewX = 14;
    public int ViewZ = 20;
    public Vector3 Origin;
    public bool On = true;

    public float[] R = [];
    /// <summary>
    /// 1 until a recomputation lights the cell and 0.91 from then on; fog that returns leaves it
    /// so.
    /// </summary>
    public float[] G = [];
    /// <summary>
    /// 0 keeps a cell seen and above 0.9 the recomputations decide; a value between, such as 0.5,
    /// freezes R as it stands.
    /// </summary>
    public float[] B = [];
    public float[] A = [];
    public bool Left = true;
    public Lane[]? Lanes;
    public float LeftTime;
    public readonly List<Looker> Units = [];
    public int OutOfGrid;

    /// <summary>The texture as the last recomputation left it, a pixel a cell in the cells' order.</summary>
    public Color32[] Texture = [];

    public sealed class Lane
    {
        /// <summary>
        /// These bounds count as inside. ZMax is the next lane's ZMin, so a unit on that row can
        /// move the front of both lanes.
        /// </summary>
        public int ZMin,
            ZMax,
            XMin,
            XMax,
            TargetX,
            TargetZ;
        public int LitZMin,
            LitZMax;
        public bool LeftSide;
        /// <summary>
        /// The front as it fades back. It starts at 0, which the left side's real front passes at
        /// once; for the right side 0 lies beyond the far end, so its light first covers the whole
        /// lane and then closes in.
        /// </summary>
        public float FadeX;
        public float FadeSpeed = 150;
    }

    public sealed class Looker
    {
        public Vector3 Position;
        public bool Unveil;
        public bool OwnSide;
        public int Index = int.MinValue;

        /// <summary>What the last recomputation told it, or none.</summary>
        public bool? Told;
    }

    public void Wake()
    {
        int count = Rows * Columns;
        (R, G, B, A) = (new float[count], new float[count], new float[count], new float[count]);
    }

    public void SetBattleData(bool left)
    {
        Left = left;
        (int ownFrom, int ownTo) = left ? (SelfStart, SelfEnd) : (Columns - SelfEnd, Columns - SelfStart);
        // Own ground is mirrored for the right side: with 182 columns, 72 and 122 give columns 72
        // to 121 on the left and 60 to 109 on the right.
        for (int z = 0; z < Rows; z++)
        for (int x = 0; x < Columns; x++)
        {
            int i = x + z * Columns;
            (R[i], G[i], B[i], A[i]) = (1, 1, 1, 1);
            if (x >= ownFrom && x < ownTo)
                SetAlwaysLight(x, z);
        }
        for (int z = 0; z < Rows; z++)
        {
            for (int x = 0; x < SelfStart; x++)
                SetAlwaysLight(x, z);
            for (int x = Columns - SelfStart; x < Columns; x++)
                SetAlwaysLight(x, z);
        }
        if (LineCount > 1)
            for (int z = (int)MathF.Floor((Rows + LineCount * LineSpace) * 0.5f); z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                int i = x + z * Columns;
                (R[i], G[i], B[i], A[i]) = (1, 1, 1, 1);
                SetAlwaysLight(x, z);
            }
        int z0 = (int)MathF.Floor(Rows * 0.5f - LineCount * 0.5f * LineSpace);
        Lanes = new Lane[LineCount];
        for (int i = 0; i < LineCount; i++)
        {
            int zMin = z0 + i * LineSpace;
            Lanes[i] = new Lane
            {
                ZMin = zMin,
                ZMax = zMin + LineSpace,
                XMin = SelfStart,
                XMax = Columns - SelfStart,
                LitZMin = Ours && i == 0 ? 0 : zMin,
                LitZMax = Ours && i == LineCount - 1 ? Rows - 1 : zMin + LineSpace,
                LeftSide = left,
            };
        }
    }

    public void SetAlwaysLight(int x, int z)
    {
        // Both axes are checked, since a column past the edge would otherwise give the index of a
        // cell in a neighbouring row.
        if (x >= 0 && x < Columns && z >= 0 && z < Rows)
            B[x + z * Columns] = 0;
    }

    public int CalcuGridIndex(Vector3 position)
    {
        Vector3 d = position - Origin;
        // Floor, not a cast, so that -0.5 falls in cell -1 and not in 0. In the default grid the
        // origin lies in column (182 - 1) / 2 = 90 and row (46 - 1) / 2 = 22.
        int row = (int)MathF.Floor(d.Z / Unit);
        int column = (int)MathF.Floor(d.X / Unit);
        return column + Columns * (row + (Rows - 1) / 2) + (Columns - 1) / 2;
    }

    public bool CanShow(int index)
    {
        if (!On)
            return true;
        if (index < 0 || R.Length == 0 || index >= Rows * Columns)
            return false;
        return R[index] < 0.1f || B[index] < 0.1f;
    }

    public void SetFogState(int x, int z, bool fog)
    {
        int i = x + z * Columns;
        if (i < 0 || i >= R.Length)
        {
            OutOfGrid++;
            return;
        }
        if (B[i] <= 0.9f)
            return;
        if (fog)
            R[i] = 0.98f;
        else
            (R[i], G[i]) = (0, 0.91f);
    }

    /// <summary>The end of one rendered frame.</summary>
    public void EndOfFrame(float dt)
    {
        if (!On)
            return;
        LeftTime -= dt;
        // Time runs on without lanes, and the interval is added below, not set, so an overrun is
        // carried over and late recomputations follow in the next frames.
        if (LeftTime > 0 || Lanes is null)
            return;
        for (int u = Units.Count - 1; u >= 0; u--)
            Units[u].Index = CalcuGridIndex(Units[u].Position);
        // Without units the lanes keep their last light and their fronts do not fade.
        if (Units.Count > 0)
        {
            foreach (Lane lane in Lanes)
                LightLane(lane, dt);
            if (Ours)
                SeeThroughNarrowFog();
        }
        for (int u = Units.Count - 1; u >= 0; u--)
            Units[u].Told = CanShow(Units[u].Index);
        Texture = [.. R.Select((r, i) => (Color32)new Color(r, G[i], B[i], A[i]))];
        LeftTime += UpdateRate;
    }

    private void LightLane(Lane lane, float dt)
    {
        int front = lane.LeftSide ? lane.XMin : lane.XMax;
        lane.TargetZ = (lane.ZMin + lane.ZMax) / 2;
        for (int u = Units.Count - 1; u >= 0; u--)
        {
            Looker unit = Units[u];
            if (!unit.Unveil)
                continue;
            int row = unit.Index / Columns;
            int column = unit.Index % Columns;
            if (row < lane.ZMin || row > lane.ZMax)
                continue;
            bool beyond = lane.LeftSide ? column > lane.XMax : column < lane.XMin;
            // An own unit past the far end counts as standing at that end; an enemy there is
            // passed over, so one in its own home lights nothing of the lane.
            if (Ours && beyond && unit.OwnSide)
                column = lane.LeftSide ? lane.XMax : lane.XMin;
            else if (column < lane.XMin || column > lane.XMax)
                continue;
            front = lane.LeftSide ? Math.Max(front, column) : Math.Min(front, column);
        }
        if (lane.LeftSide)
        {
            // The front advances at once but falls back by FadeSpeed * dt a recomputation: when a
            // unit at 120 is gone and dt is 0.02, the next front is 120 - 150 * 0.02 = 117. FadeX
            // is lowered after it is read, so a standing unit keeps its full reach.
            lane.FadeX = MathF.Max(lane.FadeX, front);
            front = (int)MathF.Floor(lane.FadeX);
            lane.FadeX -= lane.FadeSpeed * dt;
        }
        else
        {
            lane.FadeX = MathF.Min(lane.FadeX, front);
            front = (int)MathF.Ceiling(lane.FadeX);
            lane.FadeX += lane.FadeSpeed * dt;
        }
        lane.TargetX = front;
        int xx = ViewX * ViewX;
        int zz = ViewZ * ViewZ;
        // Columns still fogged on the middle row between the ellipse and the home. XMax itself is
        // already lit as home, hence the - 1: with XMax 110 and ViewX 14, front 93 leaves 109 -
        // 107 = 2 and meets the home, while front 92 leaves 3 and does not.
        int foggedBeforeHome = lane.LeftSide ? lane.XMax - 1 - (front + ViewX) : front - ViewX - lane.XMin;
        bool metHome = Ours && foggedBeforeHome < NarrowestFog;
        for (int x = lane.XMin; x <= lane.XMax; x++)
        for (int z = lane.LitZMin; z <= lane.LitZMax; z++)
        {
            bool inSpan = lane.LeftSide ? x <= front : x >= front;
            bool fog =
                !metHome
                && !inSpan
                && unchecked((x - front) * (x - front) * zz + (z - lane.TargetZ) * (z - lane.TargetZ) * xx > xx * zz);
            SetFogState(x, z, fog);
        }
    }

    private void SeeThroughNarrowFog()
    {
        // Rows come first, so the columns' pass also counts cells that the rows' pass has opened.
        for (int z = 0; z < Rows; z++)
            SeeThroughNarrowFog(x => x + z * Columns, Columns);
        for (int x = 0; x < Columns; x++)
            SeeThroughNarrowFog(z => x + z * Columns, Rows);
    }

    private void SeeThroughNarrowFog(Func<int, int> cell, int count)
    {
        // -1 stands for nothing seen yet, so fog that reaches the grid's edge is not opened. Seen
        // cells 4 and 7 open 5 and 6; 4 and 8 leave their three cells fogged.
        int lastSeen = -1;
        for (int i = 0; i < count; i++)
        {
            if (!CanShow(cell(i)))
                continue;
            if (lastSeen >= 0 && i - lastSeen - 1 is > 0 and < NarrowestFog)
                for (int fogged = lastSeen + 1; fogged < i; fogged++)
                    if (B[cell(fogged)] > 0.9f)
                        (R[cell(fogged)], G[cell(fogged)]) = (0, 0.91f);
            lastSeen = i;
        }
    }

    public void Set1v1DisplayState(float b)
    {
        SetBand((int)MathF.Floor((Rows - LineSpace) * 0.5f), b);
    }

    public void Set3v3DisplayState(float b, int index)
    {
        // Index 0 is the band with the highest rows: with 90 rows and 3 lanes of 24 it starts at 9
        // + 24 * 2 = 57, and index 2 starts at 9.
        SetBand((int)MathF.Floor((Rows - LineSpace * LineCount) * 0.5f + LineSpace * (2 - index)), Math.Clamp(b, 0, 1));
    }

    private void SetBand(int first, float b)
    {
        // The band runs across all columns, the homes too, and replaces light set there before; a
        // b of 1 hands the cells back to the recomputations.
        for (int z = first; z < first + LineSpace; z++)
        {
            if (z < 0 || z >= Rows)
                continue;
            for (int x = 0; x < Columns; x++)
                B[x + z * Columns] = b;
        }
    }
}
