using Engine.Asset;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Shows named pictures in turn in one image, loading each when it is first due.</summary>
public sealed class ImageCarousel : Component
{
    public string[] imgArrays = [];

    /// <summary>Takes the launch package's loading pictures instead of those of the package "Common".</summary>
    public bool bIsLaunch;
    public Sprite?[] spriteArrays = [];

    /// <summary>Seconds for each picture.</summary>
    public int cutInterval;
    public Image? target;

    private int m_Index;
    private float m_ChangeCD;

    protected override void OnStart()
    {
        if (spriteArrays.Length < imgArrays.Length)
            Array.Resize(ref spriteArrays, imgArrays.Length);
        Show(0);
    }

    protected override void OnFrame()
    {
        m_ChangeCD -= FrameTime.Delta;
        if (m_ChangeCD < 0)
            Show(m_Index + 1);
    }

    private void Show(int index)
    {
        if (!target || imgArrays.Length == 0)
            return;
        (m_Index, m_ChangeCD) = (index % imgArrays.Length, cutInterval);
        target.Sprite = spriteArrays[m_Index] = spriteArrays[m_Index].OrNull() ?? Load(imgArrays[m_Index]);
    }

    private Sprite? Load(string name) =>
        bIsLaunch
            ? AssetLaunchManager.Instance.GetLoadingSprite(name)
            : AssetManager.Instance.LoadSprite("Common", name);
}
