using System.Numerics;
using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>A unit's icon on the overview map. Its template names the parts; any may be left out.</summary>
public sealed class MediumMapUnit : Component
{
    private const int None = -1;
    private const float ThinnestBar = 0.05f;

    // Blue, then red.
    private static readonly Sprite?[] spriteHP = new Sprite?[2];
    private static readonly Sprite?[] spriteHPBG = new Sprite?[2];
    private static readonly Sprite?[] spriteFrame = new Sprite?[2];

    public Transform? tranAlive;
    public Transform? tranDead;
    public Image? imageHPBG;
    public Image? imageHpBar;
    public Image? icon;
    public Image? imageFrame;
    public Text? hpRatio;

    private int indexCamp = None;
    private string curIcon = "";
    private int campIndex = None;
    private int enemyCampIndex = None;

    // Where it is counted, which is not where it belongs once its unit has changed line or side.
    private MediumMapFog? ownFog;
    private MediumMapFog? enemyFog;

    public int line { get; set; } = None;
    public UnitRole? UnitRole { get; set; }

    /// <summary>Its column in the fog that it clears, and in the fog that hides it.</summary>
    public int TriggerFogIndex { get; set; } = MediumMapFog.NoColumn;
    public int EnemyFogIndex { get; set; } = MediumMapFog.NoColumn;

    /// <summary>The slot of the fog that it clears; negative before it has been on a lane.</summary>
    public int CampIndex => ResetCampIndex().Own;

    /// <summary>The slot of the fog that hides it.</summary>
    public int EnemyCampIndex => ResetCampIndex().Enemy;

    private int ActorID => UnitRole?.battleID ?? 0;

    public static void SetConstSprite(
        string hpBlue,
        string hpRed,
        string hpBGBlue,
        string hpBGRed,
        string frameBlue,
        string frameRed
    )
    {
        (spriteHP[0], spriteHP[1]) = (Load(hpBlue), Load(hpRed));
        (spriteHPBG[0], spriteHPBG[1]) = (Load(hpBGBlue), Load(hpBGRed));
        (spriteFrame[0], spriteFrame[1]) = (Load(frameBlue), Load(frameRed));
    }

    public void Init(int playerID, string? icon)
    {
        UnitRole?.mediumMapUnit = null;
        ResetData();
        Transform.SetShown(true);
        ShowAlive(true);
        SetHp(100);
        if (!string.IsNullOrEmpty(icon) && icon != curIcon && this.icon)
            (this.icon.Sprite, curIcon) = (Load(icon), icon);

        int side = playerID & 1;
        if (side == indexCamp)
            return;
        indexCamp = side;
        imageHPBG?.Sprite = spriteHPBG[side];
        imageHpBar?.Sprite = spriteHP[side];
        imageFrame?.Sprite = spriteFrame[side];
    }

    public void Dead()
    {
        ShowAlive(false);
        ResetData();
    }

    public void ResetData()
    {
        DelUnitFogState();
        (UnitRole, campIndex, enemyCampIndex) = (null, None, None);
    }

    /// <param name="curHPRate">In percent; the text shows it cut to one decimal.</param>
    public void SetHp(float curHPRate)
    {
        imageHpBar?.Transform.LocalScale = new Vector3(Math.Clamp(curHPRate * 0.01f, ThinnestBar, 1), 1, 1);
        hpRatio?.Content = FormattableString.Invariant($"{(int)(curHPRate * 10) / 10.0}%");
    }

    public void SetPosition(Vector3 pos) => Transform.LocalPosition = pos;

    internal void CountAsOwn(MediumMapFog? fog)
    {
        if (fog != ownFog)
            ownFog?.ClearActorID(ActorID, this);
        (ownFog = fog)?.CountPos(ActorID, this);
    }

    internal void CountAsEnemy(MediumMapFog? fog)
    {
        if (fog != enemyFog && enemyFog is not null)
        {
            enemyFog.ClearEnemyPos(ActorID, this);
            Transform.SetShown(true);
        }
        (enemyFog = fog)?.CountEnemyPos(ActorID, this);
    }

    /// <summary>Leaves both fogs, without showing itself.</summary>
    internal void DelUnitFogState()
    {
        enemyFog?.ClearEnemyPos(ActorID, this);
        ownFog?.ClearActorID(ActorID, this);
        enemyFog = ownFog = null;
        TriggerFogIndex = EnemyFogIndex = MediumMapFog.NoColumn;
    }

    private static Sprite? Load(string name) => AssetManager.Instance.LoadSprite(AssetPackage.Bundle, name);

    private void ShowAlive(bool alive)
    {
        tranAlive.SetShown(alive);
        tranDead.SetShown(!alive);
    }

    // In a god's area a unit keeps the slots of the lane that it came from.
    private (int Own, int Enemy) ResetCampIndex()
    {
        if (UnitRole is { MyBattleLine: >= 0 and < MediumMap.FoggedLines } unit)
        {
            bool advancesLeft = unit.GetIntGroup() != Sides.Left;
            campIndex = MediumMap.FogSlot(unit.MyBattleLine, advancesLeft);
            enemyCampIndex = MediumMap.FogSlot(unit.MyBattleLine, !advancesLeft);
        }
        return (campIndex, enemyCampIndex);
    }
}
