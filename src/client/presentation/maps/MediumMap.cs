using BattleManager;
using Lanes.Runtime;
using Lanes.Scripting;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>
/// The overview map of the lanes. The script declares its strips and supplies an icon when asked for one; this
/// moves the icons with their units and keeps the map's own fog.
/// </summary>
public sealed partial class MediumMap(BattleField battleField)
{
    private const int NoLine = -1;

    private readonly MapLineData?[] mediumLineData = new MapLineData?[(int)MapType.MaxType];
    private readonly List<MapHYData> lineHYData = [];
    private bool isInit;

    /// <summary>
    /// How many icons the battle may need at once, as its load reckons it, for the script to make them ahead; 0 where
    /// it cannot tell, as online, and the icons are made as they are asked for.
    /// </summary>
    public int MostIconsAtOnce { get; internal set; }

    /// <summary>(playerID, actorID, dataID, line): answer with <see cref="AddMediumMapUnit"/>.</summary>
    public LuaFunction? luaCreateUnit { get; set; }

    /// <summary>(actorID, line): the icon is no longer needed.</summary>
    public LuaFunction? luaDeadUnit { get; set; }

    /// <summary>(actorID, x, z): when set, the script places the icons itself.</summary>
    public LuaFunction? m_luaSetPosition { get; set; }

    /// <summary>(actorID, percent): when set, the script shows the hit points itself.</summary>
    public LuaFunction? m_luaSetHPBar { get; set; }
    public LuaFunction? m_luaChangeBattleLine { get; set; }

    public void SetLuaFunction(LuaFunction? createUnit, LuaFunction? deadUnit) =>
        (luaCreateUnit, luaDeadUnit) = (createUnit, deadUnit);

    public void ReplaceFunction(LuaFunction? setPosition, LuaFunction? setHPBar, LuaFunction? changeBattleLine) =>
        (m_luaSetPosition, m_luaSetHPBar, m_luaChangeBattleLine) = (setPosition, setHPBar, changeBattleLine);

    /// <summary>Declares the strip of a map, once. Maps that share a line, as a lane and its god areas do, share their icons.</summary>
    public void SetMediumMapLineData(int line, int mapType, Vector2 star, Vector2 end)
    {
        isInit = true;
        if ((uint)mapType >= mediumLineData.Length || mediumLineData[mapType] is not null)
            return;

        MapLineData strip = mediumLineData[mapType] = new MapLineData(line, mapType, star, end);
        float bottom = strip.mapData.mapStartPos.Z;
        float top = bottom + strip.mapSize.Y;
        int index = lineHYData.FindIndex(band => band.line == line);
        if (index < 0)
            lineHYData.Add(new(line, bottom, top));
        else
            lineHYData[index] = new(
                line,
                MathF.Min(lineHYData[index].linePosBottom, bottom),
                MathF.Max(lineHYData[index].linePosTop, top)
            );
    }

    /// <summary>The world's x and z under a point of a strip.</summary>
    public Vector2 GetWordMapPos(int line, float x, float y) =>
        StripOf(line)?.ToWorld(new Vector2(x, y)) ?? Vector2.Zero;

    public MediumMapUnit? GetMediuMapUnit(int actorID) => IconOf(battleField.GetUnitRole(actorID));

    public void AddMediumMapUnit(int actorID, SceneObject? mediumMapUnit, int line, string? spriteName)
    {
        if (mediumMapUnit.OrNull()?.GetComponent<MediumMapUnit>() is not { } icon)
            return;
        if (battleField.GetUnitRole(actorID) is not { } unit)
        {
            icon.Dead();
            return;
        }

        icon.Init(unit.PlayerID, spriteName);
        (icon.line, icon.UnitRole, unit.mediumMapUnit) = (line, unit, icon);
        SetPosition(unit, unit.Transform.Position.X, unit.Transform.Position.Z);
        CheckEnemyFog(icon);
    }

    public void RemoveMediumMapUnit(UnitRole? unitRole)
    {
        if (!unitRole || IconOf(unitRole) is not { } icon)
            return;

        icon.DelUnitFogState();
        luaDeadUnit?.Invoke(unitRole.battleID, icon.line);
        icon.Dead();
        unitRole.mediumMapUnit = null;
    }

    public void SetPosition(int actorID, float x, float y) => SetPosition(battleField.GetUnitRole(actorID), x, y);

    /// <param name="y">The world's z.</param>
    public void SetPosition(UnitRole? unit, float x, float y)
    {
        if (!isInit || !unit)
            return;

        if (m_luaSetPosition is not null)
            m_luaSetPosition.Invoke(unit.battleID, x, y);
        else if (unit.Kind is eUnitType.None or eUnitType.Hero or eUnitType.Summon or eUnitType.Spectre)
            Track(unit, new Vector2(x, y));
    }

    public void DeadUnit(int actorID) => DeadUnit(battleField.GetUnitRole(actorID));

    public void DeadUnit(UnitRole? unitRole)
    {
        if (isInit)
            RemoveMediumMapUnit(unitRole);
    }

    /// <param name="curHPRate">In percent.</param>
    public void SetHPBar(UnitRole? unitRole, float curHPRate)
    {
        if (!isInit || !unitRole || IconOf(unitRole) is not { } icon)
            return;

        if (m_luaSetHPBar is not null)
            m_luaSetHPBar.Invoke(unitRole.battleID, curHPRate);
        else
            icon.SetHp(curHPRate);
    }

    /// <summary>Shows the positions and hit points of a snapshot.</summary>
    public void ResetActorState(List<MsgDef.ActorState> records)
    {
        foreach (MsgDef.ActorState record in records)
        {
            UnitRole? unit = battleField.GetUnitRole(record.actorID);
            Vector3 position = record.pos.ToWholeUnits();
            SetPosition(unit, position.X, position.Z);
            SetHPBar(unit, record.maxhp == 0 ? 1 : record.curhp * 100L / record.maxhp);
        }
    }

    /// <summary>
    /// Ignores all that follows, until a strip is declared again, and lets go of the script's functions: they hold
    /// the map in turn, a loop through both heaps that neither collector can break.
    /// </summary>
    public void Dispose()
    {
        isInit = false;
        (luaCreateUnit, luaDeadUnit) = (null, null);
        (m_luaSetPosition, m_luaSetHPBar, m_luaChangeBattleLine) = (null, null, null);
    }

    private static MediumMapUnit? IconOf(UnitRole? unit) => unit?.mediumMapUnit.OrNull();

    private MapLineData? StripOf(int line) => (uint)line < mediumLineData.Length ? mediumLineData[line] : null;

    private int LineAt(float z)
    {
        foreach (MapHYData band in lineHYData)
            if (band.linePosBottom <= z && z <= band.linePosTop)
                return band.line;
        return NoLine;
    }

    private void Track(UnitRole unit, Vector2 world)
    {
        MediumMapUnit? icon = IconOf(unit);
        int line = LineAt(world.Y);
        if (line != (icon?.line ?? NoLine))
        {
            RemoveMediumMapUnit(unit);
            if (line >= 0)
                luaCreateUnit?.Invoke(unit.PlayerID, unit.battleID, unit.dataID, line);
        }
        else if (icon is not null && StripOf(unit.MyBattleLine >= 0 ? unit.MyBattleLine : icon.line) is { } strip)
        {
            icon.SetPosition(new Vector3(strip.ToStrip(world), 0));
            CheckEnemyFog(icon);
            icon.CountAsOwn(FogAt(icon.CampIndex));
        }
    }
}
