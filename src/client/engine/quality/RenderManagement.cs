using Engine.Misc;
using Lanes.Client;
using Lanes.Runtime;

namespace Engine;

/// <summary>Keeps the player's picture quality, tells the agents when it changes, and measures the frame rate.</summary>
public sealed class RenderManagement : MonoSingleton<RenderManagement>
{
    public const string QUALITY_LEVEL_KEY = "_game_quality_level_";

    private const int FrameRate = 30;
    private const float m_updateFrequency = 1;

    private readonly HashSet<RenderAgent> m_instanices = [];
    private int m_frameUpdate;
    private double m_lastUpdateFPSTime;

    public static RENDER_QALITY quality { get; private set; }

    public float fps { get; private set; } = FrameRate;

    public RENDER_QALITY GetQuality() => quality;

    /// <summary>The player's choice: it is saved and applied to the engine.</summary>
    public void SetQuality(RENDER_QALITY quality)
    {
        int level = Math.Clamp((int)quality, (int)RENDER_QALITY.LOW, (int)RENDER_QALITY.HIGH);
        SetQualityLevel((RENDER_QALITY)level);
        Settings.SetValue(QUALITY_LEVEL_KEY, level);
        (Quality.Level, Quality.ShaderDetail) = (RENDER_QALITY)level switch
        {
            RENDER_QALITY.LOW => (1, 100),
            RENDER_QALITY.SIMPLE => (3, 200),
            _ => (5, 300),
        };
    }

    /// <summary>Changes what the agents show, and nothing else. An unknown level is ignored.</summary>
    public void SetQualityLevel(RENDER_QALITY quality)
    {
        if (!Enum.IsDefined(quality) || quality == RenderManagement.quality)
            return;

        RenderManagement.quality = quality;

        // An agent may switch other agents on or off as it changes.
        foreach (RenderAgent agent in m_instanices.ToArray())
            agent.SetQualityLevel(quality);
    }

    public void Register(RenderAgent agent) => m_instanices.Add(agent);

    public void Remove(RenderAgent agent) => m_instanices.Remove(agent);

    public string GetPFS() => "FPS: " + ConvertUtil.FloatToString(fps);

    public void ResetSettingParams()
    {
        App.TargetFrameRate = FrameRate;
        m_lastUpdateFPSTime = FrameTime.PreciseRealNow;
    }

    public void Update()
    {
        m_frameUpdate++;
        double now = FrameTime.PreciseRealNow;
        double elapsed = now - m_lastUpdateFPSTime;
        if (elapsed + FrameTime.Tolerance < m_updateFrequency)
            return;

        fps = m_frameUpdate / (float)elapsed;
        (m_lastUpdateFPSTime, m_frameUpdate) = (now, 0);
    }

    protected override void OnInit()
    {
        quality = (RENDER_QALITY)Settings.GetValue(QUALITY_LEVEL_KEY, (int)RENDER_QALITY.HIGH);
        ReporterStats.Instance.Reporter(GetPFS, priority: 0);
    }

    protected override void OnFrame() => Update();

    protected override void BeforeDestroy() => m_instanices.Clear();
}
