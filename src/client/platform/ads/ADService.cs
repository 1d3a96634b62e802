using Lanes.Runtime;
using Lanes.Scripting;
using static Lanes.Client.AndroidFunctionDenfie;

namespace Lanes.Client;

/// <summary>Passes the scripts' rewarded-ad requests to the host, and the host's reports back. Rewards are the scripts' business.</summary>
public sealed class ADService : MonoSingleton<ADService>
{
    /// <summary>The scene object to which the host sends its reports.</summary>
    public const string GAMEOBJECT = "ADServiceObj";

    private LuaFunction? mAdRwdCallBack;

    public string? m_UID { get; private set; }

    public void SetUID(string? uid) => m_UID = uid;

    public void InitAdConfig(string jsonStr_adCfg) => AndroidMediator.CallAndroidFunction(AD_CONFIGURE, jsonStr_adCfg);

    public void InitAd(string adid) => AndroidMediator.CallAndroidFunction(AD_INIT, adid);

    public void LoadAd(string adid) => AndroidMediator.CallAndroidFunction(AD_LOAD, adid);

    public void PlayAd(string adid) => AndroidMediator.CallAndroidFunction(AD_PLAY, adid);

    public void SetRewardAdCallBack(LuaFunction? rwdCallBack) => mAdRwdCallBack = rwdCallBack;

    public void OnRewardVideoStateCallBack(string jsonStr) => mAdRwdCallBack?.Invoke(jsonStr);

    protected override void OnInit()
    {
        Name = GAMEOBJECT;
        EngineLog.Info("#ADService OnInit#");
    }
}
