namespace Lanes.Desktop;

/// <summary>
/// The device's copy of an asset. It is freed at the next frame after its asset is destroyed, or collected undestroyed.
/// </summary>
internal abstract class GlResource : IDisposable
{
    protected GlResource(GlDevice device)
    {
        Device = device;
        device.ResourceCount++;
    }

    ~GlResource() => Device.Retire(this);

    public GlDevice Device { get; }

    public void Dispose()
    {
        Device.Retire(this);
        GC.SuppressFinalize(this);
    }

    /// <summary>Deletes the OpenGL objects. Only the drawing thread may.</summary>
    public abstract void Free();
}
