namespace Lanes.Client;

/// <summary>A service that collects the exceptions which nobody caught, until it is disposed.</summary>
public interface ICrashReporter : IDisposable
{
    void Start(string applicationKey, bool debugMode);

    /// <summary>Adds a fact to every later report.</summary>
    void SetSceneData(string key, string value);

    void EnableExceptionHandler();
}
