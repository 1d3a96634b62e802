namespace BattleManager;

/// <summary>The user of a course. Every upgrade is open to it, but of all magic only the charge and the hold.</summary>
public sealed class TrainingPlayer(int id, NormalLine line, DataTrainingBattle? course)
    : Player(GroupDef.Left, id, line)
{
    public override void InitBuilding(List<building_messgage> buildList)
    {
        foreach (building_messgage card in buildList)
            AddToDeck(card.m_cur_skin, card.m_level);
        DealFirstHand();
    }

    public override void InitGodData(king_message? king)
    {
        if (course is not null)
            (DiamondID, GodLevel) = (course.selfGodOfWarID, course.selfGodOfWarLevel);
    }

    public override bool CheckUnlockBranch(int buildID) => true;

    public override bool ValidMagicPower(int magicIndex) => false;

    public override bool OnBuyMagic(int magicID, int magicIndex) => false;

    public override bool onBuyScience(int scienceID) => false;

    public override bool OnUseMagic(int magicID, Vector3 pos) =>
        (eSpecialSkillID)magicID is eSpecialSkillID.Charge or eSpecialSkillID.StationTroops
        && base.OnUseMagic(magicID, pos);
}
