namespace BattleManager;

/// <summary>
/// How gods, towers and kings choose: the healthiest wounded hero, else any hero, else the most dangerous unit.
/// Scores are compared as whole numbers, and of equals the last one wins.
/// </summary>
public sealed class GodAttackComponent : AttackComponent
{
    private const int HeroQuality = 4;
    private const float DefenceWeight = 0.06f;
    private const float ThreatScale = 10000;

    private readonly List<Actor> _unhurtHeroes = [];

    public override Actor? CanSenseTarget(int excludedActors, int immuneFlag)
    {
        if (_actor.Neighbours is not { } neighbours)
            return null;

        Best woundedHero = default;
        Best mostDangerous = default;
        _unhurtHeroes.Clear();
        foreach (Actor other in neighbours.Targets)
        {
            // A unit without hit points is passed over only in a dead delay: one without a delay is still fought.
            if (
                !Senses(neighbours, other, excludedActors)
                || other.Attri is not { } attributes
                || FSMState.IsActorDead(other)
            )
                continue;

            float hp = attributes.Get(AttriType.curHp);
            if (other.BuildingData?.Quality != HeroQuality)
                mostDangerous.Consider(other, Threat(attributes));
            else if (hp < attributes.Get(AttriType.maxHp))
                woundedHero.Consider(other, (int)hp);
            else
                _unhurtHeroes.Add(other);
        }

        if (woundedHero.Actor is not null)
            return woundedHero.Actor;
        return _unhurtHeroes.Count > 0
            ? _unhurtHeroes[CommonDef.Random.Next(0, _unhurtHeroes.Count)]
            : mostDangerous.Actor;
    }

    private static int Threat(AttriComponent unit) =>
        Truncate(
            unit.Get(AttriType.atkValue)
                / unit.Get(AttriType.curHp)
                / (unit.Get(AttriType.defNum) * DefenceWeight + 1)
                / unit.GetRawData(AttriType.atkSpeed)
                * (1 + unit.Get(AttriType.atkSpeed) / 100)
                * ThreatScale
        );

    // A unit without hit points or without an attack interval scores over nothing: past the ends it is the greatest
    // or least score there is, and no number at all is none. Spelled out so that every machine ranks it alike.
    private static int Truncate(float score) =>
        float.IsNaN(score) ? 0
        : score >= -(float)int.MinValue ? int.MaxValue
        : score <= int.MinValue ? int.MinValue
        : (int)score;

    private struct Best
    {
        private int _score;

        public Actor? Actor { get; private set; }

        public void Consider(Actor candidate, int score)
        {
            if (Actor is null || score >= _score)
                (Actor, _score) = (candidate, score);
        }
    }
}
