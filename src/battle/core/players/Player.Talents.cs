/*
 * Keeps the hero talents from the player's record and activates each at most once.
 * InitHeroTalentData fills _heroTalentList; ActiveHeroTalent later turns a building id into a hero
 * and step, picks the matching talents and moves on those that CanActivate accepts.
 * ActiveTalentList is both the result, read by the snapshot and the end report, and the guard
 * against a second activation.
 */
namespace BattleManager;

// Hero talents, which wake when their form of the hero first spawns.
public partial class Player
{
    private const int BaseForm = 1;
    private const int UpgradedForm = 2;
    private const int EquippedStatus = 2;

    private readonly List<Talent> _heroTalentList = [];

    public List<Talent> ActiveTalentList { get; } = [];

    public static Talent? GetHeroTalent(List<Talent> src_list, int hero_id, int hero_step, int talent_id) =>
        src_list.Find(talent =>
            talent.HeroID == hero_id && talent.HeroStep == hero_step && talent.TalentID == talent_id
        );

    public virtual void InitHeroTalentData(List<hero_talent_message> talents)
    {
        foreach (var record in talents.OfType<hero_talent_message>())
        {
            // The first record for a hero, step and talent wins; a later duplicate is dropped even
            // if its status differs.
            if (GetHeroTalent(_heroTalentList, record.hero_id, record.hero_step, record.talent_id) is null)
                _heroTalentList.Add(
                    HeroTalentFactory.InitHeroTalent(
                        this,
                        record.hero_id,
                        record.hero_step,
                        record.talent_id,
                        record.talent_status
                    )
                );
        }
    }

    public List<Talent> GetTalentList(int hero_id, int hero_step) =>
        _heroTalentList.FindAll(talent => talent.HeroID == hero_id && talent.HeroStep == hero_step);

    /// <summary>Does nothing for a building that is no hero.</summary>
    public void ActiveHeroTalent(int hero_id)
    {
        if (BuildingConfig.Instance.GetData(hero_id) is not { IsHero: true } skin)
            return;

        // Talents are filed under the base building, so a skin is first traced back to it.
        int formID = skin.BaseSkin > 0 ? skin.BaseSkin : hero_id;
        if (BuildingConfig.Instance.GetData(formID) is not { } form)
            return;

        // An upgraded form finds its talents under the building it grew from: a form 20 with
        // FrontBuilding 10 looks up hero 10, step 2, while form 10 with no front building looks up
        // hero 10, step 1.
        var talents =
            form.FrontBuilding > 0 ? GetTalentList(form.FrontBuilding, UpgradedForm) : GetTalentList(formID, BaseForm);
        foreach (Talent talent in talents.Where(CanActivate))
        {
            // Once listed here, the talent fails CanActivate when the same hero form comes up
            // again.
            ActiveTalentList.Add(talent);
            ActiveTalents++;
            talent.OnActive();
            Battle.SyncSystem.BuyScienceEvent(this, talent.TalentID);
        }
    }

    private bool CanActivate(Talent talent) =>
        talent.TalentStatus == EquippedStatus
        && TalentConfig.Instance.GetData(talent.TalentID) is not null
        && !ActiveTalentList.Contains(talent);
}
