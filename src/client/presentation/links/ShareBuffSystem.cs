namespace Lanes.Client;

/// <summary>Joins the carriers of each shared buff with a chain of beams.</summary>
public sealed class ShareBuffSystem
{
    private readonly Dictionary<string, ShareBuffGroup> mShareBuffGroups = [];

    /// <param name="effectID">The beam. A group keeps that of its first carrier.</param>
    public void AddLinkNode(string? buffId, string effectID, UnitRole unit)
    {
        if (buffId is null)
            return;
        if (!mShareBuffGroups.TryGetValue(buffId, out ShareBuffGroup? group))
            mShareBuffGroups[buffId] = group = new ShareBuffGroup(buffId, effectID);
        group.AddNode(unit);
    }

    /// <param name="buffId">A script's nil names no group.</param>
    public void DeleteLinkNode(string? buffId, UnitRole unit)
    {
        if (buffId is null || !mShareBuffGroups.TryGetValue(buffId, out ShareBuffGroup? group))
            return;

        group.DeleteNode(unit);
        if (group.IsEmpty())
            mShareBuffGroups.Remove(buffId);
    }

    public void DeleteLinkNode(List<string> buffIds, UnitRole unit)
    {
        foreach (string buffId in buffIds)
            DeleteLinkNode(buffId, unit);
    }

    public void Update()
    {
        foreach (ShareBuffGroup group in mShareBuffGroups.Values)
            group.Update();
    }

    public void Clear()
    {
        foreach (ShareBuffGroup group in mShareBuffGroups.Values)
            group.Clear();
        mShareBuffGroups.Clear();
    }
}
