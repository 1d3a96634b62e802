/*
 * Copies the player's current state into objects the caller passes in, appending to their lists
 * without clearing them. GetPlayerState takes cooldowns from the skills on MagicActor through
 * PackPlayerMagicList, while GetShowMagic reads the slots that GrantMagic recorded. Talents and
 * sciences go into the same science_list of a PlayerState.
 */
namespace BattleManager;

// The player's share of a reconnect snapshot.
public partial class Player
{
    /// <summary>Adds what only this player may see.</summary>
    public void GetPlayerState(SyncBattleState battleState)
    {
        battleState.hand_card.AddRange(BuildCard.Values);
        PackPlayerMagicList(battleState.magic_list);
        battleState.gold = MyGold;
        battleState.refresh_rd = _refreshFrame;
    }

    /// <summary>Appends the state records that the mode's players have.</summary>
    public virtual void GetExtraState(SyncBattleState battleState) { }

    public void GetTalentState(PlayerState state)
    {
        foreach (Talent talent in ActiveTalentList)
            state.science_list.Add(
                new()
                {
                    science_id = talent.TalentID,
                    buy_round = talent.ActiveRound,
                    times = talent.GetLeftTimes(),
                }
            );
    }

    public void GetScienceState(PlayerState state)
    {
        // Bought and theme sciences live in separate dictionaries, so both are walked here. A
        // negative number of left times goes out as 0, whereas GetTalentState sends its number
        // unchanged.
        foreach (var (id, science) in UsedScienceList.Concat(_usedScienceThemeList))
            state.science_list.Add(
                new()
                {
                    science_id = id,
                    buy_round = science.BuyRound,
                    times = Math.Max(0, science.GetLeftTimes()),
                }
            );
    }

    public void PackPlayerMagicList(List<MagicState> magic_list)
    {
        // Until InitMagicActors has set MagicActor there are no skills to read, and the list stays
        // as it came.
        if (MagicActor?.Skills is not { } skills)
            return;

        foreach (var (id, skill) in skills.UnitAllSkills.Where(skill => skill.Key > 0))
        {
            int cooldown = (int)skill.CurCDTime * CommonDef.FramesPerSecond;
            // A skill that has no entry in MagicIDToIndex is sent with index 0.
            magic_list.Add(
                new()
                {
                    magic_id = id,
                    cd = cooldown,
                    index = MagicIDToIndex.GetValueOrDefault(id),
                }
            );
        }
    }

    /// <summary>Allies see all bought magic, enemies only what has been cast.</summary>
    public void GetShowMagic(SyncBattleState battleState, bool isMyGroup)
    {
        var shown = new ShowMagicList { playerID = ID };
        // Both dictionaries are keyed by skill id, and OnUseMagic raises UsedMagic only after the
        // cast has passed its check, so a refused cast reveals nothing to enemies.
        foreach (var (id, slot) in MagicIDToIndex.Where(magic => isMyGroup || UsedMagic.ContainsKey(magic.Key)))
            shown.magic_list.Add(new() { magic_id = id, index = slot });
        battleState.show_magic.Add(shown);
    }
}
