namespace Game.Launcher;

public enum ePackageType
{
    FullPackage = 0,

    /// <summary>Ships part of the game; the rest is downloaded in numbered resource packages.</summary>
    FirstPackage = 1,
    SmallPackage = 2,
    Max = 3,
}
