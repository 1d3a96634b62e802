using System.Collections;

namespace Engine.Asset;

/// <summary>A version check that waits one frame and checks nothing: versions are the launcher's business.</summary>
public sealed class AssetLuancher
{
    public IEnumerator CheckAppVersion()
    {
        yield return null;
    }
}
