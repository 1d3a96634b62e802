/*
 * Drives a model's animator from the movements in Anima, whose names double as parameter names.
 * PlayAnimAndEffect fires triggers for attacks and skills, sets flags for lasting states and keeps
 * the attack effect in step; ResetAnimator undoes this when the unit returns to its pool.
 */
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

public abstract partial class UnitBase
{
    /// <summary>The movements of a model, named like the parameters of its controller.</summary>
    public enum Anima
    {
        idle = 0,
        attack = 1,
        attack2 = 2,
        skill = 3,
        run = 4,
        dead = 5,
        pose = 6,
        fly = 7,
        loopSkill = 8,
    }

    /// <summary>
    /// GetNames orders by value and the values run from 0 without gaps, so a movement's number is
    /// its index: run, 4, gives "run".
    /// </summary>
    private static readonly string[] sAnimaToNames = Enum.GetNames<Anima>();

    public Animator? modelAnimator { get; set; }
    public bool HasLoopSkillAni { get; set; }

    public void PlayAnimAndEffect(Anima anima)
    {
        if (!modelAnimator)
        {
            Debuger.LogError("异常！单位{0} 没有Animator组件！ 请核实!", Name);
            return;
        }

        if (anima == Anima.attack)
        {
            // Next(1, 20) draws 1 to 19, nine of them even: attack comes 9 times in 19, attack2 10
            // times. Effect and trigger share the draw so that they match.
            bool isFirstSwing = int.IsEvenInteger(Random.Shared.Next(1, 20));
            mEffectContainer?.PlayAttackEffect(isFirstSwing);
            SetAnimaTrigger(isFirstSwing ? nameof(Anima.attack) : nameof(Anima.attack2));
        }
        else
            mEffectContainer?.StopAttackEffect();
        if (anima == Anima.skill)
            SetAnimaTrigger(nameof(Anima.skill));

        // At most one of these flags ends up true; an attack or a skill clears all four.
        foreach (Anima state in (ReadOnlySpan<Anima>)[Anima.dead, Anima.run, Anima.pose, Anima.idle])
            SetAnimaState(sAnimaToNames[(int)state], anima == state);
        if (HasLoopSkillAni)
            SetAnimaState(nameof(Anima.loopSkill), anima == Anima.loopSkill);
        if (anima == Anima.fly)
            SetAnimaState(nameof(Anima.fly), true);
    }

    public void SetAnimaTrigger(string trigger) => modelAnimator.OrNull()?.SetTrigger(trigger);

    public void SetAnimaState(string name, bool state) => modelAnimator.OrNull()?.SetBool(name, state);

    private protected virtual Animator? FindAnimator() => unitObject.GetComponent<Animator>();

    private void ResetAnimator()
    {
        if (!modelAnimator)
            return;

        modelAnimator.Speed = 1;
        foreach (string parameter in sAnimaToNames)
            if (modelAnimator.HasParameter(parameter))
                modelAnimator.SetBool(parameter, false);
        // Played after the flags are cleared, so that none left from the last life steers the
        // controller away from its first state.
        if (modelAnimator.Controller?.States.FirstOrDefault() is { } first)
            modelAnimator.Play(first.Name);
    }
}
