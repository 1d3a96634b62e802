using System.Globalization;

namespace Lanes.Desktop;

/// <summary>The culture of the system's language setting, taken before anything asks the runtime for it.</summary>
internal static class SystemCulture
{
    /// <summary>
    /// A setting that names no culture, as a typing slip ("x", "en_US!") or stray bytes leave it, makes the runtime
    /// look up the words of its own complaint in the culture that it is still choosing, and end the process there. While
    /// it chooses, those words are looked up in the invariant culture, which the runtime then takes for such a setting;
    /// any other gives the culture that it gave before.
    /// </summary>
    public static void Settle()
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture;
    }
}
