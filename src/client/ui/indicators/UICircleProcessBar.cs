using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Fills an image up to a percentage, a step in every frame. It never runs backwards by itself.</summary>
public class UICircleProcessBar : Component
{
    private const int Full = 100;

    public Transform? process;

    private float currentAmout;

    /// <summary>Starting sets it to 100, whatever it was before.</summary>
    public int targetProcess { get; set; }

    /// <summary>Percentage points to a frame, however long that is.</summary>
    public float speed { get; set; }

    /// <summary>A target outside 0 to 100 is ignored.</summary>
    public void SetTargetProcess(int target)
    {
        if (target is >= 0 and <= Full)
            targetProcess = target;
    }

    public void SetCurProcess(float pAmout)
    {
        currentAmout = pAmout;
        process.OrNull()?.GetComponent<Image>()?.FillAmount = pAmout / Full;
    }

    protected override void OnWake() => currentAmout = 0;

    protected override void OnStart() => targetProcess = Full;

    protected override void OnFrame()
    {
        if (currentAmout < targetProcess)
            SetCurProcess(Math.Min(currentAmout + speed, targetProcess));
    }
}
