namespace BattleManager;

/// <summary>Every card, unit, god, tower and king. A card and the creature that it spawns share one row.</summary>
public sealed class BuildingConfig()
    : SheetConfig<BuildingConfig, int, DataBuilding>(Config.PATH.BUILDING_CONFIG, "DataBuilding:");

/// <summary>One card or unit. Lengths are in hundredths of a battle unit.</summary>
public sealed class DataBuilding
{
    public int ID;
    public string BuildingName_d = "";
    public int Type;
    public int Quality;
    public int TechTree;

    /// <summary>Which hand slots draw the card: kind 1 to 4, or <see cref="HeroPosition"/>.</summary>
    public int PoBuild;

    /// <summary>The building that this one is upgraded from.</summary>
    public int FrontBuilding;
    public bool BaseLock;
    public int[] Upgrade = [];
    public int GoldCost;
    public float ModelHeight;
    public float ModelScale;
    public int ModelLength;
    public int DmgType;

    /// <summary>By card level.</summary>
    public int[] Dmg = [];

    /// <summary>By card level. Its length is the highest level.</summary>
    public int[] HP = [];
    public int DefType;
    public int DefNum;
    public float AtkCool;
    public int AtkRange;
    public int BreakGold;
    public int KilledGold;

    /// <summary>Animation frames from the start of a swing to its hit.</summary>
    public float DmgPt;
    public int WeaponType;
    public int[] SkillID = [];
    public int MissileLeart;
    public float LaunchX;
    public float LaunchY;
    public float LaunchZ;
    public float CollisionRadius;
    public float CastPt;
    public float CastBsw;
    public int IsBaseBuilding;
    public int[] God_Damage = [];
    public int DeadDelayTime;
    public int KilleePlayDeadAct;
    public int PlayDeadAction;
    public int SrvFsmFlag;
    public int BornTime;
    public int FlyType;
    public int BaseSkin;

    public const int HeroPosition = 9;

    public bool IsHero => PoBuild == HeroPosition;

    /// <summary>The collision radius in battle units.</summary>
    public float Radius => CollisionRadius / 100f;
}
