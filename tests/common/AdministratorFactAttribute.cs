namespace Lanes.Tests;

/// <summary>
/// A test that only an administrator can set up, as one that makes a file immutable: run without those rights, it is
/// reported as skipped, with the reason, rather than passed without having checked anything.
/// </summary>
internal sealed class AdministratorFactAttribute : FactAttribute
{
    public AdministratorFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !Environment.IsPrivilegedProcess)
            Skip =
                "Only an administrator can make a file immutable, and without that a file in a folder that takes "
                + "files goes.";
    }
}
