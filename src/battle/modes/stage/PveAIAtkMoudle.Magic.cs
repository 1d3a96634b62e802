namespace BattleManager;

// The magic of a stage's enemy, at the prices and the battle power that its strategy names.
public sealed partial class PveAIAtkMoudle
{
    /// <summary>The skill ids of the cure and of the damage magic in the enemy's slots.</summary>
    private readonly Dictionary<eMagicType, List<int>> _pveMagicList = new()
    {
        [eMagicType.Cure] = [],
        [eMagicType.Damage] = [],
    };

    private int _aiMagicIndex = (int)MagicIndexDef.MagicFight4;
    private bool _pveBattleInitFlag;

    public override bool CanUseCharge() => true;

    public override bool CanUseStationTroops() => true;

    public override void ReleaseRoundMagic() => OpenRoundWith(ReleaseChargeMagic, ReleaseStationTroopsMagic);

    public void ReleaseChargeMagic() => UseChargeMagic();

    public void ReleaseStationTroopsMagic() => UseStationTroopsMagic();

    public void ReleaseCureMagic() => ReleaseMagic(_pveMagicList[eMagicType.Cure]);

    public void ReleaseDamageMagic() => ReleaseMagic(_pveMagicList[eMagicType.Damage]);

    /// <summary>Casts the first of some magics that is called for, whatever the AI's power. Each has to pass two rolls.</summary>
    public void ReleaseMagic(List<int> magicIDs)
    {
        foreach (int magicID in magicIDs)
        {
            if (UseOf(magicID) is not { } use || CommonDef.Random.Next(0, 100) > use.TriggerRate)
                continue;
            if (Owner.GetMagicSkill(magicID) is { } skill && TryCast(skill, use))
                return;
        }
    }

    private void BattleDataInit(DataPveBattleAIStrategy strategy)
    {
        if (_pveBattleInitFlag)
            return;

        _pveBattleInitFlag = true;
        InitMagic(strategy);
    }

    /// <summary>The magic that it starts with takes up slots, but brings no skill and is never cast.</summary>
    private void InitMagic(DataPveBattleAIStrategy strategy)
    {
        foreach (var (index, kind) in strategy.InitMagicID.Index())
        {
            int magicID = MagicIDAt(kind, strategy.InitMagicLevel.EntryAt(index));
            if (_aiMagicIndex > (int)MagicIndexDef.MagicFight1 || !Owner.MagicIndexList.TryAdd(_aiMagicIndex, magicID))
                continue;

            _aiMagicIndex++;
            InitMagicList(magicID);
        }
    }

    private void InitMagicList(int magicID)
    {
        if (UseOf(magicID) is { } use)
            _pveMagicList.GetValueOrDefault((eMagicType)use.MagicType)?.Add(magicID);
    }

    /// <summary>The bar's first slot is never bought into.</summary>
    private void AIBuyMagic(DataPveBattleAIStrategy strategy)
    {
        int entry = Enemy.CheckMagicFightIdx;
        if (
            entry >= strategy.BuyMagicID.Length
            || _aiMagicIndex >= (int)MagicIndexDef.MagicFight1
            || Owner.MagicIndexList.ContainsKey(_aiMagicIndex)
        )
            return;

        int price = strategy.BuyMagicMoney.EntryAt(entry);
        if (!Owner.ValidMagicPower(_aiMagicIndex) || Owner.MyGold < price)
            return;

        Owner.ChangeMyGold(-price, eGoldChange.BuyMagic);
        int magicID = MagicIDAt(strategy.BuyMagicID[entry], strategy.BuyMagicLevel.EntryAt(entry));
        if (Owner.MagicActor?.Skills?.AddSkill(magicID, null) is null)
        {
            // Given back also while spending is free and nothing was taken: the server's enemy does the same.
            Owner.ChangeMyGold(price, eGoldChange.BuyMagic);
            return;
        }

        Owner.MagicIndexList[_aiMagicIndex++] = magicID;
        Owner.ChangePower(price);
        InitMagicList(magicID);
        Enemy.CheckMagicFightIdx++;
    }
}
