namespace Engine.Asset.Compress;

/// <summary>A task goes from waiting straight to its error or its end; it is never shown as processing.</summary>
public enum CompressionTaskState
{
    Waiting,
    Porcessing,
    Error,
    End,
}

public enum CompressionTaskType
{
    Compress,
    Decompress,
}

public enum CompressionWay
{
    Zip,

    /// <summary>Not supported: such a task ends in an error and touches nothing.</summary>
    SevenZip,
}
