using System.Globalization;

namespace Lanes.Desktop;

/// <summary>The culture of the system's language setting, taken before anything asks the runtime for it.</summary>
internal static class SystemCulture
{
    /// <summary>
    /// A setting that names no culture, as a typing slip ("x", "en_US!") or stray bytes leave it, makes the runtime
    /// look up the words of its own complaint in the culture that it is still choosing, and end the process there. While
    /// it chooses, those words are looked up in the invariant culture, which the runtime then takes for such a setting;
    /// any other gives the culture that it gave before. Windows names its cultures itself, and keeps the language of
    /// its words apart from that of its formats, so that there the runtime's own choice of both stands.
    /// </summary>
    public static void Settle()
    {
        if (OperatingSystem.IsWindows())
            return;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture;
    }
}
