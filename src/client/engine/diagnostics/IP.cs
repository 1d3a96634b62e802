namespace Lanes.Client;

/// <summary>The development and test servers, as the start-up setting "server_IP_type" numbers them.</summary>
public enum IP
{
    Local,
    Trunk,
    Release,
    Developer1,
    Developer2,
    Developer3,
    Developer4,
    Developer5,
    Trunk2,
    Publisher,
    PublisherTest,
    Publisher2,
    Trunk3,
    Developer6,
    Overseas1,
    Overseas2,
    Overseas3,
    Max,
}
