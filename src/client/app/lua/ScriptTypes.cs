using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Misc;
using Lanes.Base;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>
/// What the scripts find below the global <c>Client</c>: every public type of the client and of the engine, and the
/// chosen few of the other rooms. A class is exposed by being public.
/// </summary>
public static class ScriptTypes
{
    private const string RoomPrefix = "Lanes.";

    /// <summary>
    /// These find types by name, or belong to the host: they drive the frame, choose what the game runs on, or judge the
    /// servers that it connects to. The simulated device stays open, since test content swaps it in to play a lost
    /// network or another phone.
    /// </summary>
    private static readonly Type[] Withheld =
    [
        typeof(ScriptTypes),
        typeof(TypeCatalog),
        typeof(World),
        typeof(HeadlessWorld),
        typeof(ClientApplication),
        typeof(PlatformServices),
        typeof(DesktopDevice),
        typeof(UntrustedCertificateException),
    ];

    /// <summary>The table of exposed types by script name.</summary>
    public static IReadOnlyDictionary<string, Type> All => field ??= Collect();

    /// <summary>The full name, or the bare one for a class in a room's own namespace.</summary>
    public static string NameOf(Type type) =>
        type.ToString().StartsWith(RoomPrefix, StringComparison.Ordinal) ? type.Name : type.ToString();

    private static Dictionary<string, Type> Collect()
    {
        Type[] values = [typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Matrix4x4)];
        Type[] dates = [typeof(DateTime), typeof(TimeSpan)];
        Type[] chosen =
        [
            typeof(Debuger),
            typeof(LogFlag),
            typeof(ConvertUtil),
            typeof(BattleManager.MapsDataManager),
            typeof(BattleManager.MapType),
        ];

        // Of two types with one name, the later wins: the client's own come last.
        Dictionary<string, Type> types = values.Concat(dates).ToDictionary(type => type.Name);
        foreach (
            Type type in chosen
                .Concat(PublicTypes(typeof(Messages.NetList).Assembly))
                .Concat(PublicTypes(typeof(World).Assembly))
                .Concat(PublicTypes(typeof(ScriptTypes).Assembly))
        )
            types[NameOf(type)] = type;
        return types;
    }

    private static IEnumerable<Type> PublicTypes(Assembly room) =>
        room.GetExportedTypes()
            .Where(type => type is { IsNested: false, ContainsGenericParameters: false, IsByRefLike: false })
            .Where(type => !type.IsAssignableTo(typeof(Delegate)))
            .Except(Withheld);
}
