using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>A beam between the bodies of two units, which ends when the first of them leaves the battle.</summary>
public sealed class LinkEffectByAxisZ : EffectMover
{
    private LinkDoubleUnit? linkUnit;

    public UnitRole? target { get; private set; }
    public UnitRole? dest { get; private set; }
    public bool activeSelf => effectObject?.activeSelf ?? false;

    public static LinkEffectByAxisZ Add(EffectObject effectObject, UnitRole? target, UnitRole? dest)
    {
        var link = Attach<LinkEffectByAxisZ>(effectObject);
        (link.target, link.dest, link.Enabled) = (target, dest, true);
        link.linkUnit = LinkDoubleUnit.Add(effectObject, BodyOf(target), BodyOf(dest));
        return link;
    }

    public void Play(bool playing)
    {
        if (effectObject is not { controller.isCollected: false } effect)
            return;

        // A hidden beam is not kept in place, and the fog decides by its position whether it shows.
        if (playing && BodyOf(target) is { } start)
            Transform.Position = start.Position;
        effect.activeSelf = playing;
        if (playing)
            effect.controller.Play(0);
    }

    public void SetTarget(UnitRole? target)
    {
        this.target = target;
        linkUnit?.SetTargetLink(BodyOf(target));
    }

    public void SetDest(UnitRole? dest)
    {
        this.dest = dest;
        linkUnit?.SetDestLink(BodyOf(dest));
    }

    protected override void OnFrame()
    {
        if (activeSelf && target.OrNull() is not { IsActiveUnit: true })
            Stop();
    }

    private static Transform? BodyOf(UnitRole? unit) => unit.OrNull()?.GetBindNode(ModelUtils.Body);
}
