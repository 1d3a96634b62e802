/*
 * Buys and casts a spell while a science changes its cooldown, then compares the seconds left in
 * the battle with those that the client's scripts count down. The science is bought before the
 * cast or one second into the cooldown, by the player or by the opponent facing them on the line.
 * Both sides are read together after the pending frames are played.
 */
using eGoldChange = BattleManager.eGoldChange;
using Vector3 = BattleManager.Vector3;

namespace Lanes.Client.Tests;

/// <summary>
/// Quick Casting shortens the player's cooldowns and the opponent's Mana Drain lengthens them, those running as well as
/// those to come: the tray counts a spell down as the battle does.
/// </summary>
public sealed class SpellCooldownTrayTests : GameTest
{
    private const int QuickCasting = 50012;
    private const int ManaDrain = 50029;

    [Theory]
    [InlineData(QuickCasting, false, false)]
    [InlineData(QuickCasting, false, true)]
    [InlineData(ManaDrain, true, false)]
    [InlineData(ManaDrain, true, true)]
    public void A_spell_is_ready_on_the_tray_when_the_battle_has_cooled_it(
        int science,
        bool byOpponent,
        bool whileCooling
    )
    {
        client.Lua($"require('GameLogic/Battles').defaults.sciences = {{ 50013, {QuickCasting}, {ManaDrain} }}");
        Enter("three_lanes");
        Player.ChangeMyGold(1000, eGoldChange.Guide);
        Player.ChangePower(1000);
        int skill = client.Eval<int>("State.rules.spells[1]");
        int slot = client.Eval<int>("require('GameLogic/FightLogic/Objections').nextSpellSlot()");
        Assert.True(Player.OnBuyMagic(skill, slot));
        var buyer = byOpponent ? Player.Line.GetGroupPlayer(Player.EnemyGroup)! : Player;

        if (!whileCooling)
            Assert.True(buyer.onBuyScience(science));
        Assert.True(Player.OnUseMagic(skill, Vector3.Zero));
        client.Run(1);
        if (whileCooling)
            Assert.True(buyer.onBuyScience(science));

        var cooldown = Player.GetMagicSkill(skill)!;
        // At most 80 checks half a second apart, so 40 seconds, ending sooner once the spell has
        // cooled.
        for (int check = 0; check < 80 && cooldown.CurCDTime > 0; check++)
        {
            client.Run(0.5f);
            Field.PlayFramesTakenIn();
            float left = cooldown.CurCDTime;
            // The scripts keep the moment of readiness, not the time left: ready at 52 with the
            // clock at 52.2 gives -0.2, which counts as 0 below.
            float shown = client.Eval<float>($"State.spellReadyAt[{skill}] - State.time");
            Assert.True(
                Math.Abs(left - Math.Max(shown, 0)) <= 0.35f,
                $"the battle has {left} s left, the tray {shown} s"
            );
        }
    }
}
