namespace Lanes.Client.Tests;

/// <summary>
/// The classes that have a running batch refuse another. The pipeline's log is one for the process, and a refusal's
/// line names no batch, so a class that counts those lines takes turns with the others that write them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class JobLogRefusals
{
    public const string Name = "batches refused in the job log";
}
