using BattleManager;
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

public sealed partial class UnitRole
{
    private const int WoundLayer = 1;
    private const int MagicLayer = 2;

    private bool showBloodBar;

    public int curHP { get; set; }
    public int maxHP { get; set; }
    public int dmg { get; set; }
    public int dmgType { get; set; }
    public int def { get; set; }
    public int defType { get; set; }
    public int atkRange { get; set; }
    public float atkSpeed { get; set; }

    /// <summary>The share of its hit points that is left, from 0 to 1.</summary>
    public float hpRate { get; set; } = 1;

    private bool ReddensWhenHurt => dataID is 601000 or 601010;

    public void SyncAttri(int attrType, float value)
    {
        switch ((AttriType)attrType)
        {
            case AttriType.curHp:
                curHP = Math.Max((int)value, 0);
                break;
            case AttriType.maxHp:
                maxHP = Math.Max((int)value, 0);
                break;
            case AttriType.atkValue:
                dmg = (int)value;
                break;
            case AttriType.curHPRate:
                hpRate = Maths.Clamp01(value / 100);
                CheckBloodBar();
                UpdateBloodBarProgress(hpRate);
                if (ReddensWhenHurt)
                    AppendAddColor(WoundLayer, new Color(1, hpRate, hpRate));
                break;
        }
    }

    /// <summary>Makes the bar of a unit that is hurt and has none yet.</summary>
    public void CheckBloodBar()
    {
        if (Bloodbar is not null)
            return;

        showBloodBar = hpRate < BloodbarObject.Unhurt;
        Bloodbar = InitBloodBar();
    }

    public override BloodbarObject? InitBloodBar()
    {
        if (!showBloodBar || Kind is eUnitType.Magic or eUnitType.Spectre)
            return Bloodbar;

        BloodbarObject? bar = PrepareBloodBar(unitData.BloodWidth);
        // A god's bar never shows an upgrade.
        if (Kind == eUnitType.God)
            bar?.SetUpStatus(false);
        return bar;
    }

    public void UpdateBloodBarProgress(float progress)
    {
        Bloodbar?.SetProgress(progress);
        // A wound must not give away a unit in the fog, nor put a bar over a corpse.
        if (!visiable || mIsdeading)
            Bloodbar?.UpdateVisiable(false);
    }

    public void SetUpStatusProgress(float progress) => Bloodbar?.SetUpStatusProgress(progress);

    /// <summary>Tints the unit while it is within the reach of a spell that is being aimed.</summary>
    public void ChangeColourByMagic(bool inside)
    {
        if (inside)
            AppendAddColor(MagicLayer, Color.Green);
        else
            RemoveAddColor(MagicLayer);
    }

    public void OnAttacking(UnitRole? target)
    {
        if (!target)
            return;

        LookAtTarget(target.Transform.Position);
        if (!CommonFunction.InCameraRange(target.Transform.Position))
            return;
        target.PlayHitSound(unitData.AtkSound);
        target.mEffectContainer?.PlayMultEffect(mEffectContainer?.GetHitEffs(first: true));
    }

    /// <summary>The sound of that class of weapon on this unit's armour.</summary>
    public void PlayHitSound(string atkType)
    {
        try
        {
            // A sheet without the column UnderAtkSound gives no text.
            if (unitData.UnderAtkSound is { Length: > 0 } armour)
                PlaySound(BattleFieldTool.GetAttackSound(atkType, armour));
        }
        catch (Exception exception)
        {
            Debuger.LogError("PlayHitSound() Msg = {0}, StackTrace = {1}!", exception.Message, exception.StackTrace);
        }
    }

    public void PlaySound(string? soundName)
    {
        try
        {
            if (!string.IsNullOrEmpty(soundName))
                AudioManager.Instance.PlaySound(soundName, Transform.Position, false);
        }
        catch (Exception exception)
        {
            Debuger.LogError("PlaySound() Msg = {0}, StackTrace = {1}!", exception.Message, exception.StackTrace);
        }
    }
}
