/*
 * Takes the deck and god from the course, not from the arguments, and leaves building to its
 * attack module; without a course, none of this happens.
 */
namespace BattleManager;

/// <summary>The computer of a course, which pays for what it builds and has no hero.</summary>
public sealed class TrainingAIPlayer : SingleAIPlayer
{
    private readonly DataTrainingBattle? _course;

    public TrainingAIPlayer(int id, NormalLine line, DataTrainingBattle? course)
        : base(GroupDef.Right, id, line)
    {
        _course = course;
        PlayInsteadBy(new TrainingAIAtkMoudle(course));
    }

    public override void InitBuilding(List<building_messgage> buildList)
    {
        if (_course is null)
            return;
        BuildLis = [.. _course.buildID.Where(card => card > 0)];
        // A card listed twice stays twice in BuildLis; without Distinct its repeated key would
        // make ToDictionary throw.
        BuildLevelList = BuildLis.Distinct().ToDictionary(card => card, _ => _course.CardLevel);
    }

    public override void InitGodData(king_message? king)
    {
        if (_course is not null)
            (DiamondID, GodLevel) = (_course.enemyGodOfWarID, _course.enemyGodOfWarLevel);
    }

    /// <summary>
    /// Place and card are checked against the course in TrainingNormalLine.TrueAddBuild, not here.
    /// </summary>
    public override bool ValidAddBuild(int buildID, bool is_assist) =>
        CheckBuildGold(buildID, is_assist, is_upgrade: false) && !IsHero(buildID);
}
