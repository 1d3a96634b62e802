namespace Lanes.Client;

/// <summary>
/// The application that the game runs inside. It is called by method name, with texts, booleans and integers, and
/// answers later by sending a named message to a scene object.
/// </summary>
public interface IAppHost
{
    /// <summary>Null on a host that has none.</summary>
    ILocationService? Location => null;

    /// <summary>The method's text answer, if it has one. A call that cannot be served throws.</summary>
    string? Call(string method, object?[] args);
}
