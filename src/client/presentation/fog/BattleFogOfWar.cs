using System.Numerics;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// A coarse grid over the battlefield that says what the own side can see. Each cell is a pixel of the texture that
/// the ground's shader reads: red is fog, green falls once the cell has been seen, and without blue it is always lit.
/// </summary>
public sealed partial class BattleFogOfWar : Component
{
    private const string MapGlobal = "QRB_FogOfWar_Map";
    private const string ProjectionGlobal = "QRB_FogOfWar_Proj";
    private const string StateGlobal = "QRB_FogOfWar_Tag";
    private const string GroundShader = "Game/Scene/Ground";
    private const string ClearGroundShader = "Game/Scene/ClearGround";
    private const string EvenFogGroundShader = "Game/Scene/EvenFogGround";

    /// <summary>The edge of a cell, in scene units.</summary>
    public float unit = 1;
    public int numOfRow = 46;
    public int numOfColu = 182;

    /// <summary>Counted from each end of the grid: the columns of the home areas, and those that only their owner sees.</summary>
    public int selfStart = 72;
    public int selfEnd = 122;

    /// <summary>Rows per lane.</summary>
    public int lineSpace = 24;
    public int lineCount = 1;

    /// <summary>Seconds between two recomputations.</summary>
    public float updateRate = 0.5f;

    /// <summary>Half-axes, in cells, of what is seen around a lane's foremost unit.</summary>
    public int viewRangeX = 14;
    public int viewRangeZ = 20;

    // Scenes and scripts may set these; the grid does not depend on them.
    public int godViewRange = 14;
    public SceneObject? leftGod;
    public SceneObject? rightGod;
    public float fadeSpeed = 1;
    public bool showGizmos;

    private Texture? mFogTexture;
    private Matrix4x4 mProjection;
    private (Shader Ground, ClearGround Clear)? mClearGround;
    private BattleFogOfWarLine[]? mBattleLines;
    private float mLeftTime;

    static BattleFogOfWar() => World.Resetting += static () => FogOfWarState = true;

    public static BattleFogOfWar? Instance
    {
        get => field.OrNull();
        private set;
    }

    /// <summary>Whether there is fog at all, in this battle and the following ones.</summary>
    public static bool FogOfWarState
    {
        get;
        set
        {
            field = value;
            Publish();
        }
    } = true;

    public List<BattleFogOfWarUnit> BattleFogOfWarUnits { get; } = [];

    public void AddFogUnit(BattleFogOfWarUnit fogUnit) => BattleFogOfWarUnits.Add(fogUnit);

    /// <summary>Makes room for so many units on the field, so that the list does not grow in a frame of the battle.</summary>
    internal void ReserveUnits(int count) => BattleFogOfWarUnits.EnsureCapacity(count);

    public bool RemoveFogUnit(BattleFogOfWarUnit fogUnit) => BattleFogOfWarUnits.Remove(fogUnit);

    /// <summary>Prepares the grid for the own side. Until then nothing is recomputed.</summary>
    public void SetBattleData(bool left)
    {
        Array.Fill(mPixcels, Color.White);
        LightColumns(0, selfStart);
        LightColumns(numOfColu - selfStart, numOfColu);
        if (left)
            LightColumns(selfStart, selfEnd);
        else
            LightColumns(numOfColu - selfEnd, numOfColu - selfStart);

        // Beyond the last lane lies the road of the kings, which everyone sees.
        if (lineCount > 1)
            SetBand(FloorHalf(numOfRow + lineCount * lineSpace), numOfRow, AlwaysLit);

        mBattleLines = new BattleFogOfWarLine[lineCount];
        for (int lane = 0; lane < lineCount; lane++)
        {
            int zMin = FirstLaneRow + lane * lineSpace;
            var area = new FogArea(selfStart, numOfColu - selfStart, zMin, zMin + lineSpace);
            // The outer lanes also light the ground beyond them, up to the grid's edge.
            FogArea lit = area with
            {
                zMin = lane == 0 ? 0 : area.zMin,
                zMax = lane == lineCount - 1 ? numOfRow - 1 : area.zMax,
            };
            mBattleLines[lane] = new BattleFogOfWarLine(this, left, area, lit);
        }
    }

    /// <summary>Whether the own side sees that place; everywhere, in a scene without fog.</summary>
    internal static bool Reveals(Vector3 position) =>
        Instance is not { } fog || fog.CanShow(fog.CalcuGridIndex(ref position));

    protected override void OnWake()
    {
        mFogTexture = new Texture(numOfColu, numOfRow);
        mPixcels = new Color[numOfRow * numOfColu];
        Matrix4x4 toGrid = Matrix4x4.CreateScale(1 / (unit * (numOfColu - 1)), 1, 1 / (unit * (numOfRow - 1)));
        toGrid.Translation = new Vector3(0.5f, 0, 0.5f);
        // A place is taken into the fog object's frame first, then scaled to the grid.
        mProjection = Transform.WorldToLocal * toGrid;
        Shader.Globals.SetTexture(MapGlobal, mFogTexture);
        Shader.Globals.SetMatrix(ProjectionGlobal, mProjection);
        if (Shader.Find(GroundShader) is { } ground && Shader.Find(ClearGroundShader) is { } clear)
        {
            mClearGround = (ground, new ClearGround(clear, Shader.Find(EvenFogGroundShader)));
            mClearGround.Value.Clear.Read(mFogTexture, mProjection);
            Graphics.SetStandIns(ground, mClearGround.Value.Clear);
        }
        Debuger.Log("Create New FogOfWar RenderTexture! row = {0}, colu = {1} !", numOfRow, numOfColu);
        Instance = this;
        Publish();
    }

    protected override void OnLateFrame()
    {
        if (!FogOfWarState)
            return;
        mLeftTime -= FrameTime.Delta;
        if (mLeftTime > 0 || mBattleLines is null)
            return;

        Recompute(mBattleLines);
        mLeftTime += updateRate;
    }

    protected override void OnDestroyed()
    {
        mFogTexture?.DestroyNow();
        if (mClearGround is var (ground, clear))
        {
            Graphics.StopStandIns(ground, clear);
            clear.Dispose();
        }
        (mFogTexture, mPixcels, mBattleLines, mClearGround) = (null, [], null, null);
        if (Instance == this)
            Instance = null;
        Publish();
    }

    // Ground in a scene without a grid, such as a menu's backdrop, is drawn clear.
    private static void Publish() => Shader.Globals.SetFloat(StateGlobal, FogOfWarState && Instance ? 1 : 0);

    private void Recompute(BattleFogOfWarLine[] lanes)
    {
        List<BattleFogOfWarUnit> units = BattleFogOfWarUnits;
        foreach (BattleFogOfWarUnit fogUnit in units)
        {
            Vector3 position = fogUnit.Position();
            fogUnit.index = CalcuGridIndex(ref position);
        }
        if (units.Count > 0)
        {
            foreach (BattleFogOfWarLine lane in lanes)
                lane.Update(FrameTime.Delta);
            SeeThroughNarrowFog();
        }
        for (int i = units.Count - 1; i >= 0; i--)
            units[i].UpdateVisable(CanShow(units[i].index));
        if (mFogTexture is null)
            return;
        mFogTexture.SetPixels(mPixcels);
        mClearGround?.Clear.Read(mFogTexture, mProjection);
    }
}
