using BattleManager;
using data;
using Engine;
using Lanes.Runtime;
using MaterialManagement;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Lanes.Client;

/// <summary>Something that stands on the battlefield: a pooled model with its row, side, effects, flag and bar.</summary>
public abstract partial class UnitBase : Component
{
    /// <summary>Shorter moves, squared, would not show.</summary>
    private const float LeastMove = 0.0001f;

    /// <summary>The cosine from which a unit counts as facing a point already.</summary>
    private const float Facing = 0.99f;

    private readonly Action<bool> onFogChanged;
    private Dictionary<string, Transform>? mBindNodes;

    protected UnitBase() => onFogChanged = UpdateVisiable;

    public SceneObject go => SceneObject;
    public Transform transformCache => Transform;

    /// <summary>The model.</summary>
    public SceneObject unitObject
    {
        get => field ?? SceneObject;
        private set;
    }

    public DataEntry_building_cfg unitData
    {
        get => field ?? throw new InvalidOperationException($"{Name} has not been spawned yet.");
        private set;
    }

    public eUnitType Kind => unitData.Kind;
    public GroupDef belongGroup { get; private set; }

    /// <summary>The actor's id, or the slot of a building or diamond; 0 in the pool.</summary>
    public int battleID { get; private set; }

    /// <summary>How many times the unit has gone back to its pool: what followed it in one life must not follow the next.</summary>
    internal int Lives { get; private set; }
    public BattleFogOfWarUnit fogUnit => field ??= SceneObject.GetOrAddComponent<BattleFogOfWarUnit>();
    public bool visiable { get; private set; }
    public MapFlagObject? MapFlag { get; private set; }
    public BloodbarObject? Bloodbar { get; protected set; }

    public virtual void OnCreate(PoolObject poolObject, SceneObject unitObject)
    {
        this.unitObject = unitObject;
        modelAnimator = FindAnimator();
        HasLoopSkillAni |= modelAnimator?.HasParameter(nameof(Anima.loopSkill)) ?? false;
        ModelUtils.BindingModelNodes(Transform, ref mBindNodes);
        mEffectContainer = new UnitEffectContianer(this);
        mUnitRenderer = new UnitRenderer(this);
        fogUnit.unveil = false;
    }

    public virtual void OnSpawn(DataEntry_building_cfg row, int actorID, int group)
    {
        unitData = BattleField.Instance?.GetBuildingData(row) ?? row;
        (belongGroup, battleID) = ((GroupDef)group, actorID);
        mUnitRenderer?.InitUnitDefaultMaterial();
        SetGroupColor(group);
        mEffectContainer?.InitData(unitData);
        mEffectContainer?.PlayDefaultEffect();
        MapFlag = InitMinimapFlag();
        Bloodbar = InitBloodBar();

        (fogUnit.unveil, fogUnit.ownSide) = (LightsFog, IsFirend());
        fogUnit.visiableAction -= onFogChanged;
        fogUnit.visiableAction += onFogChanged;
        ApplyVisibility(!BattleFogOfWar.FogOfWarState || !BattleFogOfWar.Instance || IsFirend());
    }

    /// <summary>Back in the pool: nothing of this life may show in the next.</summary>
    public virtual void OnUnSpawn()
    {
        battleID = 0;
        Lives++;
        StopFading();
        mUnitRenderer?.Reset();
        ActorCreation.Instance.Recycle(Bloodbar);
        ActorCreation.Instance.Recycle(MapFlag);
        (Bloodbar, MapFlag) = (null, null);
        fogUnit.visiableAction -= onFogChanged;
        fogUnit.unveil = fogUnit.ownSide = false;
        UpdateVisiable(true);
        mEffectContainer?.Clear();
        ResetAnimator();
    }

    public virtual void OnUpdate() { }

    public virtual void OnRelease()
    {
        ClearEffectContainer();
        mUnitRenderer?.Destroy();
        (mUnitRenderer, mBindNodes) = (null, null);
    }

    public virtual void OnChangeVisiable() { }

    public virtual void SetScale(float scale, bool isTween) { }

    public virtual void AddScale(float scale, bool isTween) { }

    public virtual BloodbarObject? InitBloodBar() => null;

    /// <summary>Whether it lights the fog for the side that looks.</summary>
    private protected virtual bool LightsFog => IsFirend();

    public virtual MapFlagObject? InitMinimapFlag() => null;

    public int GetIntGroup() => (int)belongGroup;

    public bool IsFirend() => GetIntGroup() == BattleField.Instance?.myGroup;

    /// <summary>It sees for its new side from now on, and one that joins the side that looks is shown at once.</summary>
    public void ChangeGroup(int targetGroup)
    {
        belongGroup = (GroupDef)targetGroup;
        SetGroupColor(targetGroup);
        Bloodbar?.SetGroup(targetGroup);
        (fogUnit.unveil, fogUnit.ownSide) = (LightsFog, IsFirend());
        if (IsFirend())
            UpdateVisiable(true);
    }

    public void SetPosition(Vector3 position)
    {
        if (Vector3.DistanceSquared(position, Transform.Position) > LeastMove)
            Transform.Position = position;
    }

    public void SyncPosition(Vector3 position) => Transform.Position = position;

    public void SetWaypoint(Vector3 waypoint) => LookAtTarget(waypoint);

    /// <summary>Turns toward a point, unless it is a tower or nearly faces it already.</summary>
    public void LookAtTarget(Vector3 point)
    {
        Vector3 way = point - Transform.Position;
        if (Kind == eUnitType.Tower || way.LengthSquared() <= LeastMove)
            return;

        // A way too long for a float to measure has no direction, and the unit keeps its facing. The turn looks along
        // the way itself: its direction, normalised once more, would move the rotation's last bits.
        Vector3 direction = way.Normalized;
        if (direction != Vector3.Zero && Vector3.Dot(direction, Transform.Forward) < Facing)
            Transform.Rotation = Quaternion.LookRotation(way);
    }

    public void LookAtPos(Vector3 point) => Transform.LookAt(point);

    /// <summary>The model's node of that name, or else the unit itself.</summary>
    public Transform GetBindNode(string name)
    {
        if (mBindNodes is not null && mBindNodes.TryGetValue(name, out Transform? known))
            return known;
        if (Transform.FindChildRecursive(name) is not { } found)
            return Transform;

        mBindNodes?[name] = found;
        return found;
    }

    /// <summary>The node for effects above the blood bar, and their height over it.</summary>
    public Transform GetBindBlood(out float offset)
    {
        offset = (BattleField.Instance?.GetFightConstant("EffectHeigh") ?? 0) + unitData.BloodHeight;
        return GetBindNode(ModelUtils.Unit);
    }

    public void SetMapColor(string spriteName) => MapFlag?.SetSprite(spriteName);

    public void SetMapScale(Vector3 scale, bool reset) => MapFlag?.SetScale(scale, reset);

    public void UpdateVisiable(bool shown)
    {
        if (shown != visiable)
            ApplyVisibility(shown);
    }

    /// <summary>The unit's bar, made if need be, full and in the side's colour.</summary>
    private protected BloodbarObject? PrepareBloodBar(float width)
    {
        var height = new Vector3(0, unitData.BloodHeight + unitData.CosY, 0);
        BloodbarObject? bar = Bloodbar ?? ActorCreation.Instance.CreateBloodbar(Transform, height);
        bar?.SetGroup(GetIntGroup());
        bar?.SetProgress(1);
        bar?.SetBloodBackImg(width);
        return bar;
    }

    private protected void ResetModel(Vector3 scale)
    {
        unitObject.Transform.ResetRPS();
        unitObject.Transform.LocalScale = scale;
    }

    private void ApplyVisibility(bool shown)
    {
        visiable = shown;
        mUnitRenderer?.SetVisiable(shown);
        mEffectContainer?.SetVisiable(shown);
        MapFlag?.activeSelf = shown;
        Bloodbar?.UpdateVisiable(shown);
        OnChangeVisiable();
    }
}
