/*
 * Draws launch progress as a bar with either a step description or download figures beside it.
 * InitProgress looks up the controls first; a control that is not found stays null and its updates
 * are skipped. ShowDescription and ShowProgress then read their values by position from an
 * argument list, while UncompressHandle takes a bare fraction, and these last two move the bar
 * through ShowBar.
 */
using System.Globalization;
using Engine;
using Game.Launcher;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

// The bar and the texts around it.
public sealed partial class LaunchPanel
{
    private const long Kilobyte = 1024;
    private const long Megabyte = 1024 * Kilobyte;

    private Text? m_txtDesc;
    private Text? m_txtPer;
    private SceneObject? m_goHotfix;
    private Text? m_txtDownFileNum;
    private Text? m_txtDownBytes;
    private Text? m_txtDownSpeed;
    private Image? m_imgSliderBg;
    private Image? m_imgSliderFill;
    private Image? m_imgSliderSign;
    /// <summary>
    /// Starts at -1 so that a first 0% differs from it and is written.
    /// </summary>
    private int curUncomProgress = -1;

    /// <summary>
    /// Whole kilobytes are cut, not rounded: 1536 bytes give "1K". Exact megabytes have no decimal,
    /// so 1048576 gives "1M" and 1572864 gives "1.5M".
    /// </summary>
    public static string GetMemoryString(long bytes) =>
        bytes switch
        {
            <= 0 => "0K",
            < Kilobyte => "1K",
            < Megabyte => $"{bytes / Kilobyte}K",
            _ when bytes % Megabyte == 0 => $"{bytes / Megabyte}M",
            _ => string.Create(CultureInfo.InvariantCulture, $"{(double)bytes / Megabyte:N1}M"),
        };

    /// <summary>Makes all progress invisible, or visible again: a build under review shows none.</summary>
    public void SetSlider(bool isShow)
    {
        // Texts turn transparent instead of inactive, so code that later activates their objects
        // does not reveal them. The images below are disabled as components for the same reason.
        foreach (Text? text in (Text?[])[m_txtDesc, m_txtPer, m_txtDownFileNum, m_txtDownBytes, m_txtDownSpeed])
            text?.Color = new Color(1, 1, 1, isShow ? 1 : 0);
        foreach (Image? image in (Image?[])[m_imgSliderBg, m_imgSliderFill, m_imgSliderSign])
            image?.Enabled = isShow;
    }

    public void UncompressHandle(float progress)
    {
        if (hasFailed)
            return;

        int percent = (int)(ShowBar(progress) * 100);
        // Done before the early return, since ShowDownloadDetails may have hidden the text while
        // the percentage stayed the same.
        m_txtPer?.SceneObject.SetActive(true);
        if (percent == curUncomProgress)
            return;

        curUncomProgress = percent;
        m_txtPer?.Content = $"{percent}%";
    }

    private void InitProgress()
    {
        m_txtDesc = FindText(m_desc, "txt_desc");
        m_txtPer = FindText(m_desc, "txt_per");
        m_goHotfix = Find(m_desc, "hotfix_desc");
        m_txtDownFileNum = FindText(m_goHotfix, "txt_file");
        m_txtDownBytes = FindText(m_goHotfix, "txt_bytes");
        m_txtDownSpeed = FindText(m_goHotfix, "txt_speed");
        m_imgSliderBg = SliderImage("Background");
        m_imgSliderFill = SliderImage("Fill Area/Fill");
        m_imgSliderSign = SliderImage("Fill Area/Fill/Image");
        // Comes after the lookups, because it acts on the fields that they fill.
        SetSlider(!VerDataManager.isExamine);

        Image? SliderImage(string path) => Find(m_progress?.SceneObject, path)?.GetComponent<Image>();
    }

    private void ShowDescription(QuickVarList args)
    {
        ShowDownloadDetails(false);
        m_txtDesc?.Content = GetDescribe(args.ReadString(0));
    }

    private void ShowProgress(QuickVarList args)
    {
        float progress = ShowBar(args.ReadFloat(0));
        var step = (eLauncherNodeType)args.ReadInt32(1);
        m_txtPer?.SceneObject.SetActive(step == eLauncherNodeType.Uncompress);
        if (step == eLauncherNodeType.Uncompress)
            m_txtPer?.Content = string.Create(CultureInfo.InvariantCulture, $"{progress * 100:F2}%");
        // Arguments 2 to 6 are read for this step alone; other steps need to send just the
        // fraction and the step.
        if (step != eLauncherNodeType.DownDiffFile)
            return;

        (int files, int filesDone) = (args.ReadInt32(2), args.ReadInt32(3));
        (long bytes, long bytesDone) = (args.ReadInt64(4), args.ReadInt64(5));
        ShowDownloadDetails(true);
        m_txtDownFileNum?.Content = Format("downDiffFile", filesDone, files);
        m_txtDownBytes?.Content = Format("downDiffBytes", GetMemoryString(bytesDone), GetMemoryString(bytes));
        ShowSpeed(args.ReadInt64(6));
    }

    private void ShowSpeed(long bytesPerSecond) =>
        m_txtDownSpeed?.Content = Format("downDiffSpeed", GetMemoryString(bytesPerSecond));

    /// <summary>
    /// The description and the download figures exclude each other, and either choice hides the
    /// percentage.
    /// </summary>
    private void ShowDownloadDetails(bool show)
    {
        m_goHotfix?.SetActive(show);
        m_txtDesc?.SceneObject.SetActive(!show);
        m_txtPer?.SceneObject.SetActive(false);
    }

    /// <summary>Gives the progress as it is shown: at most 1.</summary>
    private float ShowBar(float progress)
    {
        // Only the upper end is capped: 1.2 becomes 1, so callers that print the result stop at
        // 100%.
        progress = Math.Min(progress, 1);
        m_progress?.Value = progress;
        m_progress?.SceneObject.SetActive(true);
        return progress;
    }
}
