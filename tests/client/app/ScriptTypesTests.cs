/*
 * Guards what Lua scripts can see of the client's classes. The first test resolves each promised
 * name through a LuaWorld, and the second evaluates expressions that must yield nothing. The last
 * one needs no Lua: it starts from ScriptTypes.All and follows by reflection the types that
 * members give to a script, then fails on framework types that IsHarmless does not accept.
 * TypesGivenBy decides which types a member gives, and IsOurs decides where the walk goes on and
 * where it stops.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Reflection;

namespace Lanes.Client.Tests;

public sealed class ScriptTypesTests
{
    /// <summary>Scripts that are already out there use these names: moving or hiding a class breaks them.</summary>
    private const string PromisedNames = """
        ADService ActionEvent ActionSystem AppConst AttachTrajectory BattleField BattleFogOfWar BattleInput
        BattleManager.MapsDataManager BloodbarObjectPool BloodbarObject BuildingObjectPool BuildingObject
        BulletMovement CarouselImage CommonFunction VNPlatDefine VNSDK DataCheckerboard DataType DateManager DateUtil
        DiamondObjectPool DiamondObject EaseExtensionSelf EffectController EffectManager EffectObject
        Engine.Asset.ActivityBundlePackage Engine.Asset.AssetManager Engine.Asset.AssetUnloadManager
        Engine.AudioEmitter Engine.AudioManager Engine.CommandCenter Engine.Config.ConfigManager Engine.Debuger
        Engine.GameCommand Engine.GameObjectExtensions Engine.HttpHelper Engine.LuaTools Engine.Misc.ConvertUtil
        Engine.Platform Engine.QuickVarList Engine.RenderManagement Engine.Reporter Engine.ScaleTween
        Engine.ThreadModule.DownloadData Engine.ThreadModule.ThreadContrastHotfixEventMediator
        Engine.ThreadModule.ThreadDownEventMediator Engine.ThreadModule.ThreadNetWorkEventMediator
        Engine.ThreadModule.ThreadParseSuccessFileEventMediator Engine.ThreadModule.ThreadUncompressEventMediator
        Engine.ThreadModule.UncompressData Engine.TimeMonitor Engine.TransfromExtentions Engine.UIFrame.CustomDropItem
        Engine.UIFrame.CustomDropdown Engine.UIFrame.CustomToggleGroup Engine.UIFrame.CustomToggle
        Engine.UIFrame.LuaDragoutOrDoubleClickHandler Engine.UIFrame.UIBase Engine.UIFrame.UICustomEventSystem
        Engine.UIFrame.UICustomEvent Engine.UIFrame.UIEventCatcher Engine.UIFrame.UIEventTrigger
        Engine.UIFrame.UIFollowAxis Engine.UIFrame.UIItem Engine.UIFrame.UIMaskBoard Engine.UIFrame.UIOverlay
        Engine.UIFrame.UIPanel Engine.UIFrame.UIRectAdapte Engine.UIFrame.UIRectAdapte.Corner
        Engine.UIFrame.UIRectInner Engine.UIFrame.UIScaleButtonEx Engine.UIFrame.UIScaleButton Engine.UIFrame.UIShake
        Game.Component.CheckGoEnable Game.Component.DestroyForTime Game.Component.UICG Game.Component.UIEffectDepth
        Game.Component.UIEffectOrder Game.Component.UIRotate Game.Component.UIVideoPlayer GameEngine
        GameGuide.GuideClip GameGuide.GuideDirector GameGuide.GuideElement GameIPAddress Game.Launcher.ContrastHotfix
        Game.Launcher.DownDiffFile Game.Launcher.DownHotfix Game.Launcher.DownloadBaseData
        Game.Launcher.DownloadManager Game.Launcher.EnterGame Game.Launcher.GameAnnounceData Game.Launcher.GameConfig
        Game.Launcher.LauncherNodeBase Game.Launcher.LauncherNodeManager Game.Launcher.LoadDownSuccessFile
        Game.Launcher.LuaLauncherNode Game.Launcher.ReplacePackage Game.Launcher.RequestVer Game.Launcher.Splash
        Game.Launcher.Uncompress Game.Launcher.VerDataManager GameLauncher Game.Launcher.eDownloadType
        Game.Launcher.eLauncherNodeState GameStatistics ImageLoopMoveEffect LanguageType LayerUtil LinkBulletMovement
        LinkDoubleUnit LinkEffectByAxisZ Location LoopScrollView MainSceneMoveCamera MapFlagObjectPool MapFlagObject
        MaterialManagement.MaterialUtils MaterialManagement.UnitRenderer MediumMapUnit MediumMap MinimapController
        ModelDisplayController MsgDef.SyncBattleState MsgProcessor NetList NetVariant NetVector3 NetworkMgr OpenURL
        ZXGameSDK SDKProxy ScreenshotCom ScrollItemPool ScrollItem SystemDefine TimeAction UICircleProcessBar
        UINoticeTip UIOutlineEx UIRoot UnitBase UnitBuild UnitDiamond UnitEffectContianer UnitObjectPool UnitObject
        UnitRole TesselExtend LuaHostManager
        """;

    /// <summary>
    /// Matched by exact type, so an entry does not cover its subclasses or implementers: a member
    /// that returns ArgumentException fails the test although Exception is listed.
    /// </summary>
    private static readonly Type[] PlainClasses =
    [
        typeof(object),
        typeof(string),
        typeof(CultureInfo),
        typeof(Exception),
        typeof(IDisposable),
        // An address is only text here: opening one takes the device, which scripts do not reach.
        typeof(Uri),
    ];

    /// <summary>The binding shows none of their members.</summary>
    private static readonly Type[] OpaqueClasses = [typeof(Type), typeof(Task), typeof(Socket), typeof(Stream)];

    [Fact]
    public void EveryPromisedClassIsFoundUnderItsName()
    {
        using var world = new LuaWorld();

        // Type.Name holds only the last part, even for a nested class, so
        // "Engine.UIFrame.UIRectAdapte.Corner" is compared as "Corner". Assert.All goes through
        // the whole list before it fails, so one run reports every missing name.
        Assert.All(
            PromisedNames.Split([' ', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries),
            name => Assert.Equal(name.Split('.')[^1], world.Eval<Type>($"typeof(Client.{name})").Name)
        );
    }

    /// <summary>
    /// In Lua, "or" evaluates its right side only when the left is nil or false, so a null result
    /// means that neither side produced anything usable. The use of rawget looks at the table's own
    /// entries and bypasses a metatable's lookup.
    /// </summary>
    [Theory]
    [InlineData("rawget(Client, 'TypeCatalog') or rawget(Client, 'PlatformServices')")]
    [InlineData("Client.Vector4.LoadUnsafe")]
    [InlineData("Client.MsgDef.SyncBattleState.GetValues or Client.MsgDef.SyncBattleState().GetExtensionObject")]
    [InlineData("Client.LuaHostManager.Instance:GetLuaEnv().Expose")]
    [InlineData("Client.TesselExtend.InitTypeName() or Client.TesselExtend.dicType.Image.Assembly")]
    public void ScriptsFindNoWayOut(string expression)
    {
        using var world = new LuaWorld();

        Assert.Null(world.Eval<object>(expression));
    }

    /// <summary>Being public exposes a class, so a new member could hand scripts a process, a socket or an address to open.</summary>
    [Fact]
    public void NoExposedMemberLeadsToAFrameworkClassThatIsNotPlainData()
    {
        // Serves both as the result and as the set of visited types. It keeps the first way by
        // which a type was reached, which is the one shown in the failure message.
        Dictionary<Type, string> reachedBy = [];
        foreach (var (name, type) in ScriptTypes.All)
            Reach(type, name);

        Assert.Empty(
            reachedBy
                .Where(found => !IsOurs(found.Key) && !IsHarmless(found.Key))
                .Select(found => $"{found.Value} gives {found.Key}")
        );

        // TryAdd has to stay the last condition, because it records the type. It also ends the
        // recursion when classes refer to each other in a circle.
        void Reach(Type type, string way)
        {
            if (type.IsGenericParameter || type.IsByRefLike || !reachedBy.TryAdd(type, way))
                return;
            // Wrappers are taken apart so that their contents are judged on their own:
            // List<Socket[]> leads to Socket[] and then to Socket. GetElementType is null for a
            // type that wraps nothing, and OfType drops that null.
            foreach (Type part in type.GenericTypeArguments.Append(type.GetElementType()).OfType<Type>())
                Reach(part, way);
            // Only our own classes are searched for members. A framework class is an end point: it
            // is recorded and judged by IsHarmless, but what its members return is not followed.
            foreach (MemberInfo member in IsOurs(type) ? type.GetMembers() : [])
            foreach (Type given in TypesGivenBy(member))
                Reach(given, $"{type.Name}.{member.Name}");
        }
    }

    /// <summary>
    /// The assembly decides, not the namespace. The dot in the prefix matters, since without it an
    /// assembly whose name merely begins with the same letters would count too.
    /// </summary>
    private static bool IsOurs(Type type) => type.Assembly.FullName!.StartsWith("Lanes.", StringComparison.Ordinal);

    /// <summary>
    /// Asked only about types that are not ours. Arrays, by-ref types, collections and delegates
    /// pass here as mere wrappers, because Reach has already recorded their element types and
    /// generic arguments as separate entries. The opaque classes, unlike the plain ones, let their
    /// subclasses pass: Task&lt;Socket&gt; is accepted as a Task, and its Socket is judged apart.
    /// </summary>
    private static bool IsHarmless(Type type) =>
        type.IsValueType
        || type.HasElementType
        || type.IsSubclassOf(typeof(Delegate))
        || type.Namespace!.StartsWith("System.Collections", StringComparison.Ordinal)
        || PlainClasses.Contains(type)
        || OpaqueClasses.Any(type.IsAssignableTo);

    /// <summary>
    /// The order of the arms matters. A delegate's Invoke must be caught before the general method
    /// arm, because a script's callback receives all its parameters, while ordinary parameters are
    /// supplied by the script and left out. Of those, only by-ref ones and delegates count, as they
    /// can carry values back. Members inherited from framework bases give nothing. Properties need
    /// no arm of their own, since GetMembers also returns their accessors as methods.
    /// </summary>
    private static IEnumerable<Type> TypesGivenBy(MemberInfo member) =>
        member switch
        {
            Type nested => [nested],
            _ when member.DeclaringType?.IsSubclassOf(typeof(Delegate)) == true => member
                is MethodInfo { Name: nameof(Action.Invoke) } invoke
                ? invoke.GetParameters().Select(parameter => parameter.ParameterType)
                : [],
            _ when !IsOurs(member.DeclaringType!) => [],
            FieldInfo field => [field.FieldType],
            MethodInfo method => method
                .GetParameters()
                .Select(parameter => parameter.ParameterType)
                .Where(type => type.IsByRef || type.IsSubclassOf(typeof(Delegate)))
                .Append(method.ReturnType),
            _ => [],
        };
}
