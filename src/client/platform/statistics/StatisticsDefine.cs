/*
 * Supplies the patterns that GameStatistics fills by position, so the placeholders must keep the
 * order of its arguments. Values go in unescaped, and a null leaves its place empty.
 */
namespace Lanes.Client;

/// <summary>The formats of usage records.</summary>
public static class StatisticsDefine
{
    public const string ARG_BUTTON_CLICK = "record_type=button_click&panel_name={0}&button_name={1}";
    public const string ARG_LAST_PANEL = "record_type=last_panel&panel_name={0}";
    public const string ARG_PANEL_OPEN = "record_type=panel_open&panel_name={0}&open_time={1}&device_name={2}";
    public const string ARG_COUNTDOWN_LOGIC = "record_type=countdown_logic&logic={0}&time ={1}";

    public static string URL_BASE => PlatformSettings.StatisticsService + "/insert_client_log/?";
}
