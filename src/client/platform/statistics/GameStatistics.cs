using System.Globalization;
using static Lanes.Client.StatisticsDefine;

namespace Lanes.Client;

/// <summary>Where the game notes how it is used. The records are made and go nowhere.</summary>
public static class GameStatistics
{
    public static void CountUIButtonClick(string? panelName, string? buttonName) =>
        Record(ARG_BUTTON_CLICK, panelName, buttonName);

    public static void CountLastUI(string? panelName) => Record(ARG_LAST_PANEL, panelName);

    public static void CountdownUIOpenTime(string? panelName, string? openTime, string? deviceName) =>
        Record(ARG_PANEL_OPEN, panelName, openTime, deviceName);

    public static void CountdownLogic(string? logicName, string? costTime) =>
        Record(ARG_COUNTDOWN_LOGIC, logicName, costTime);

    /// <summary>The sending step, which this game leaves empty.</summary>
    public static void DoStatistics(string args) { }

    private static void Record(string format, params object?[] values) =>
        DoStatistics(string.Format(CultureInfo.InvariantCulture, format, values));
}
