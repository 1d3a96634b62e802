using Lanes.Base;

namespace Engine.ThreadModule;

/// <summary>Reads and descrambles one queued bundle file in each pass.</summary>
public sealed class ThreadABDecryptEvent : BaseThreadEvent
{
    public override void OnUpdate()
    {
        ThreadABDecryptEventMediator mediator = ThreadABDecryptEventMediator.Instance;
        if (mediator.GetPath() is { Length: > 0 } path)
            mediator.SetCompData(path, FileUtil.DecryptToBytes(File.ReadAllBytes(path)));
    }
}
