namespace BattleManager;

/// <summary>A science that comes with a hero and starts when the hero first takes the field. Without a talent row it does nothing.</summary>
public sealed class Talent(Player owner, int heroID, int heroStep, int talentID, int talentStatus)
{
    private readonly Science _science = ScienceFactory.InitScience(talentID, owner);

    public int HeroID => heroID;

    /// <summary>1 for the hero's base form, 2 for its upgraded one.</summary>
    public int HeroStep => heroStep;

    /// <summary>Also the id of the science that it wraps.</summary>
    public int TalentID { get; } = talentID;

    public int TalentStatus => talentStatus;

    /// <summary>The round in which the talent was set up, not the one in which it started.</summary>
    public int ActiveRound { get; } = owner.Battle.CurrentRound;

    private Science? Effect => TalentConfig.Instance.GetData(TalentID) is null ? null : _science;

    public void OnActive() => Effect?.OnBuyScience();

    public void OnBattleRound() => Effect?.OnBattleRound();

    public int GetLeftTimes() => Effect?.GetLeftTimes() ?? Science.NotCounted;
}
