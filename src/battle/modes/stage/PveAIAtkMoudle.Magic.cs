namespace BattleManager;

// The magic of a stage's enemy, at the prices and the battle power that its strategy names.
public sealed partial class PveAIAtkMoudle
{
    private int _aiMagicIndex = (int)MagicIndexDef.MagicFight4;
    private bool _pveBattleInitFlag;

    public override bool CanUseCharge() => true;

    public override bool CanUseStationTroops() => true;

    /// <summary>The magic that it starts with takes up slots, but brings no skill and is never cast.</summary>
    private void BattleDataInit(DataPveBattleAIStrategy strategy)
    {
        if (_pveBattleInitFlag)
            return;

        _pveBattleInitFlag = true;
        foreach (var (index, kind) in strategy.InitMagicID.Index())
        {
            int magicID = Player.MagicSkillID(kind, strategy.InitMagicLevel.EntryAt(index));
            if (_aiMagicIndex <= (int)MagicIndexDef.MagicFight1 && Owner.MagicIndexList.TryAdd(_aiMagicIndex, magicID))
                _aiMagicIndex++;
        }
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

        // Charged only once the skill exists: a refund would be a gift while spending is free.
        int magicID = Player.MagicSkillID(strategy.BuyMagicID[entry], strategy.BuyMagicLevel.EntryAt(entry));
        if (Owner.MagicActor?.Skills?.AddSkill(magicID, null) is null)
            return;

        Owner.ChangeMyGold(-price, eGoldChange.BuyMagic);
        Owner.MagicIndexList[_aiMagicIndex++] = magicID;
        Owner.ChangePower(price);
        Enemy.CheckMagicFightIdx++;
    }
}
