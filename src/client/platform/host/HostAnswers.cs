using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Holds what the host has to say until the next frame, so that no answer arrives inside its own request.</summary>
public static class HostAnswers
{
    private static readonly Queue<Action> waiting = [];

    static HostAnswers()
    {
        World.AddSystem(FrameStage.Input, Deliver);
        World.Resetting += waiting.Clear;
    }

    /// <summary>Calls the method of that name on the components of the named scene object.</summary>
    public static void Send(string objectName, string message, string text) =>
        Post(() => SceneObject.SendMessageTo(objectName, message, text));

    public static void Post(Action answer) => waiting.Enqueue(answer);

    private static void Deliver()
    {
        for (int due = waiting.Count; due > 0 && waiting.TryDequeue(out Action? answer); due--)
            answer();
    }
}
