namespace Lanes.Runtime;

/// <summary>An asset of which the display keeps a copy. Destroying the asset frees the copy.</summary>
public abstract class GraphicsAsset : Asset
{
    /// <summary>Belongs to the display, which makes it when it first draws with the asset.</summary>
    public IDisposable? DeviceCopy { get; set; }

    protected override void OnDestroyed()
    {
        DeviceCopy?.Dispose();
        DeviceCopy = null;
    }
}
