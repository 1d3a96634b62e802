/*
 * Keeps the carriers' nodes in a list and links them into chains of beams. AddNode only lists a
 * carrier, unlinked; Update then gives a node without a valid next the first one that FindNext
 * allows. DeleteNode joins the leaving node's neighbours unchecked, and the following Update tests
 * that link.
 */
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>The carriers of one shared buff, in chains that stay on one battle line and never close into a loop.</summary>
public sealed class ShareBuffGroup(string buffId, string effectID)
{
    private readonly List<LinkNode> mAllLinkNodes = [];

    public string buffId { get; } = buffId;
    public string effectID { get; } = effectID;

    public bool IsEmpty() => mAllLinkNodes.Count == 0;

    public void AddNode(UnitRole unit)
    {
        if (EffectManager.Instance.Spawn(effectID, unit.Transform.Position) is { } beam)
            mAllLinkNodes.Add(new LinkNode(unit, beam));
    }

    public bool DeleteNode(UnitRole unit)
    {
        if (mAllLinkNodes.Find(node => node.target == unit) is not { } leaving)
            return false;

        mAllLinkNodes.Remove(leaving);
        leaving.Remove();
        return true;
    }

    public void Update() => UpdateBuffLinks();

    public void UpdateBuffLinks()
    {
        foreach (LinkNode node in mAllLinkNodes)
            if (!node.CheckLinkEnabled(node.next))
                node.SetNextNode(FindNext(node));
    }

    public void Clear()
    {
        foreach (LinkNode node in mAllLinkNodes)
            node.Remove();
        mAllLinkNodes.Clear();
    }

    private LinkNode? FindNext(LinkNode node)
    {
        // Only the head of a chain qualifies, so no node gets two fronts. With A to B to C, C
        // refuses A, which the walk along C's fronts finds.
        foreach (LinkNode other in mAllLinkNodes)
            if (other.front is null && other != node && node.CheckLinkEnabled(other) && !node.IsFrontNode(other))
                return other;
        return null;
    }
}
