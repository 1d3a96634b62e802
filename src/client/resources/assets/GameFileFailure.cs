namespace Engine.Asset;

/// <summary>What is wrong with a game file that gave no bytes.</summary>
public enum GameFileState
{
    Missing,
    Damaged,
    Unreadable,
    OutOfItsPackage,
}

/// <summary>Why a game file gave no bytes: the file, what is wrong with it, and that told as the log tells it.</summary>
public sealed record GameFileFailure(string File, GameFileState State, string Told)
{
    public override string ToString() => Told;
}
