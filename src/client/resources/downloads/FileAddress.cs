namespace Game.Launcher;

/// <summary>Where on a file server a listed file is asked for.</summary>
internal static class FileAddress
{
    /// <summary>
    /// The server's base address, with its closing slash, followed by the name with each of its parts percent-encoded:
    /// a space, "%", "?", "#" or a letter beyond ASCII in a name is part of the name, never of the address's syntax.
    /// </summary>
    public static string Of(string server, string name) =>
        server + string.Join('/', name.Split('/').Select(Uri.EscapeDataString));
}
