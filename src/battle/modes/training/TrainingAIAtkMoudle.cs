namespace BattleManager;

/// <summary>The AI of a course: its first buildings go up in the prepare time, and then one step of its list a tick.</summary>
public sealed class TrainingAIAtkMoudle(DataTrainingBattle? course) : SingleAIAtkMoudle
{
    private bool _initBuildFlag;

    // The entries of the course that have been built, and those whose upgrade step is done too.
    private int _buildIndex;
    private int _UpgradeIndex;

    public override void InitTimers() => Every(2f, CreateAIBuild);

    /// <summary>The player takes its cards from the course itself.</summary>
    public void InitBuilding(List<building_messgage> buildList) { }

    private void CreateAIBuild()
    {
        if (course is null)
            return;
        if (!Battle.IsPrepareTime())
            ProcessBuilding(course);
        else if (!_initBuildFlag)
            CreateInitBuilding(course);
    }

    private void CreateInitBuilding(DataTrainingBattle course)
    {
        _initBuildFlag = true;
        if (course.buildPos.Length < course.base_buildID.Length)
        {
            Complain($"CreateInitBuilding : pos base_buildID config error");
            return;
        }

        foreach (var (buildID, place) in course.base_buildID.Zip(course.buildPos))
        {
            if (Build(place, buildID))
                _buildIndex++;
            else
                Complain($"CreateInitBuilding : battle id={Battle.BattleID} pos={place}");
        }
    }

    private void ProcessBuilding(DataTrainingBattle course)
    {
        if (course.buildPos.Length != course.buildID.Length)
        {
            Complain($"ProcessBuilding : pos buildID config error");
        }
        else if (course.buildPos.Length != course.buildUpgradeFlag.Length)
        {
            Complain($"ProcessBuilding : pos buildUpgradeFlag config error");
        }
        else if (_UpgradeIndex < _buildIndex)
        {
            int upgradeID = course.buildUpgradeFlag[_UpgradeIndex];
            if (upgradeID == 0 || Lane.TrueUpgradeBuild(Owner, upgradeID, course.buildPos[_UpgradeIndex]))
                _UpgradeIndex++;
        }
        else if (
            _buildIndex < course.buildID.Length
            && Build(course.buildPos[_buildIndex], course.buildID[_buildIndex])
        )
        {
            _buildIndex++;
        }
    }
}
