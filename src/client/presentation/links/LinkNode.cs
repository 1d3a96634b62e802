namespace Lanes.Client;

/// <summary>A unit in a chain, with the beam to the next one. It holds that beam, shown or not, until it is removed.</summary>
public sealed class LinkNode
{
    private readonly EffectHandle beam;

    public LinkNode(UnitRole target, EffectObject effectObject)
    {
        (this.target, beam) = (target, effectObject.Handle);
        link = LinkEffectByAxisZ.Add(effectObject, target, dest: null);
        Show(false);
    }

    public LinkNode? front { get; set; }
    public LinkNode? next { get; set; }
    public UnitRole target { get; set; }

    /// <summary>Null once the beam has gone back to its pool.</summary>
    public LinkEffectByAxisZ? link
    {
        get => beam.Effect is null ? null : field;
        set;
    }

    public void SetNextNode(LinkNode? nextNode)
    {
        next?.front = null;
        next = nextNode;
        next?.front = this;

        if (link is { } current && current.activeSelf != (next is not null))
            Show(next is not null);
        if (next is not null)
            link?.SetDest(next.target);
    }

    /// <summary>Closes the chain behind this node and ends its beam.</summary>
    public void Remove()
    {
        if (front is not null)
            front.SetNextNode(next);
        else
            next?.front = null;
        next = null;
        link?.Stop();
    }

    public bool CheckLinkEnabled(LinkNode? linkNode) => linkNode is not null && target.CheckCanLinkTo(linkNode.target);

    public bool IsFrontNode(LinkNode linkNode)
    {
        for (LinkNode? node = front; node is not null; node = node.front)
            if (node == linkNode)
                return true;
        return false;
    }

    private void Show(bool shown)
    {
        link?.Play(shown);
        beam.Playing(orUnstarted: true)?.controller.Hold();
    }
}
