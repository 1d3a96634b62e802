using System.Runtime.CompilerServices;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Sits beside a showcase's animator, and passes the events at the end of its clips to the scripts' animator logic.</summary>
public sealed class AnimatorManager : Component
{
    public void OnBagAnimatorPlayFinished() => Forward();

    public void OnKeyEffectPlayFinished() => Forward();

    public void OnRareCardAniPlayFinished() => Forward();

    private static void Forward([CallerMemberName] string method = "") =>
        LuaHostManager.Instance.GetLuaEnv()?.DoString($"Director:GetLogic(LogicDef.AnimatorLogic):{method}()");
}
