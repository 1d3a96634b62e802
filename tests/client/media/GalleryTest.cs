using Lanes.Runtime;

namespace Lanes.Client.Tests;

/// <summary>A test that runs in a client of its own, with the media gallery loaded.</summary>
public abstract class GalleryTest : IDisposable
{
    private protected readonly TestClient client = TestClient.Start(MediaGallery.Content());

    /// <summary>What the gallery's script has been told so far.</summary>
    protected string Heard => client.Eval<string>("Gallery.story()");

    public void Dispose()
    {
        client.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static T Part<T>(SceneObject root, string path)
        where T : class => root.Transform.Find(path)!.RequireComponent<T>();

    protected SceneObject Open(string template) => client.Eval<SceneObject>($"Gallery.open('{template}')");
}
