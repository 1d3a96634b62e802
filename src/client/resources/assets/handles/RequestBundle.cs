using System.Collections;
using Lanes.Runtime;

namespace Engine.Asset;

/// <summary>Opens a bundle file in the background, as steps that a routine can run.</summary>
internal sealed class RequestBundle : IEnumerator
{
    private BundleLoad? request;

    /// <summary>Set once the steps have run out; null for a missing or damaged file.</summary>
    public Bundle? assetBundle { get; private set; }

    public object? Current => request;

    public void Start(string path) => request = Bundle.OpenLater(path);

    public bool MoveNext()
    {
        if (request is { IsDone: false })
            return true;

        assetBundle = request?.Bundle;
        return false;
    }

    public void Reset() => (request, assetBundle) = (null, null);
}
