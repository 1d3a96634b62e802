/*
 * Two adjustments are compared with an unadjusted actor: the power row of an AI player, applied
 * when its god is built, and a hero's talent, applied at the first step after the spawn. Both
 * tests edit their data before creating the actors that they measure.
 */
using MsgDef;

namespace Lanes.Battle.Tests;

/// <summary>What changes a building row's numbers before an actor fights with them.</summary>
public sealed class StartingValueTests
{
    [Fact]
    public void AnAIsPowerScalesItsGodAndNotItsOpponents()
    {
        using var game = new TestBattle(new TestSheets().Set("ai_power", 1, new { GodHp = 50, GodAttack = 25 }));
        // The gods that came with the game were built before the power was set, so new ones are
        // built from the same data ID.
        Actor Rebuilt(Player player)
        {
            GodArea area = player.GodArea!;
            return ActorFactory.BuildActor(ActorType.GodOfWar, default, area.GodActor.DataID, 0, area, 1, area.Group);
        }
        (game.Right.IsAIPayer, game.Right.AIPower, game.Left.AIPower) = (true, 1, 1);

        AttriComponent human = Rebuilt(game.Left).Attri!;
        AttriComponent ai = Rebuilt(game.Right).Attri!;

        // GodHp 50 leaves half and GodAttack 25 a quarter. The left player has the same AIPower
        // but is not marked as an AI, and so stays at full strength.
        Assert.Equal(human.Get(AttriType.maxHp) / 2, ai.Get(AttriType.maxHp));
        Assert.Equal(human.GetCurAtk() / 4, ai.GetCurAtk());
    }

    [Fact]
    public void AHeroGainsItsTalentsOneStepAfterItAppears()
    {
        const int talentID = 51001;
        UserData deck = Roster.Deck();
        deck.hero_talent_list.Add(
            new()
            {
                hero_id = Roster.StormKnight,
                hero_step = 1,
                talent_id = talentID,
                talent_status = 2,
            }
        );
        using TestBattle game = new TestBattle(users: [deck, Roster.Deck()]).Ready();
        DataHeroTalent talent = HeroTalentConfig.Instance.GetData(Roster.StormKnight, 1, talentID)!;
        (talent.AttrType, talent.AttrVal) = ([(int)AttriType.maxHp], [100]);
        Actor gifted = game.Spawn(game.Left, Roster.StormKnight, x: -20);
        Actor plain = game.Spawn(game.Right, Roster.StormKnight, x: 20);
        float hp = plain.GetMaxHp();
        // Still equal here, since the talent has not been applied yet.
        Assert.Equal(hp, gifted.GetMaxHp());

        game.Step();

        // The talent's 100 raises the current hit points along with the maximum, so the hero stays
        // at full health.
        Assert.Equal(
            (hp + 100, hp + 100, hp),
            (gifted.GetMaxHp(), gifted.Attri!.Get(AttriType.curHp), plain.GetMaxHp())
        );
    }
}
