using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>The client with the widget gallery open; scripts reach it as the global "gallery".</summary>
public abstract class WidgetGallery : IDisposable
{
    private protected readonly TestClient client = TestClient.Start(new TestContent("widgets").WithMain());

    protected WidgetGallery()
    {
        client.Lua("gallery = require('WidgetGallery').open()");
        client.Step(20);
    }

    public void Dispose() => client.Dispose();

    protected T Find<T>(string path)
        where T : Component => client.Eval<Transform>($"gallery.find('{path}')").RequireComponent<T>();
}
