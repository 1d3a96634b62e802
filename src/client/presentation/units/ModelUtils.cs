/*
 * Resolves the attachment points of a model by name and keeps them in a dictionary that the unit
 * owns. UnitBase fills it once in OnCreate; its GetBindNode reads it later, searches for names not
 * yet in it, such as the optional ones, and falls back on the unit itself.
 */
using Engine;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Finds the named nodes of a model that effects and beams are bound to.</summary>
public static class ModelUtils
{
    internal const string Body = "Body";
    internal const string Unit = "Unit";

    /// <summary>Every model has this many of <see cref="bindNames"/>; the rest are optional.</summary>
    private const int RequiredNodes = 11;

    /// <summary>
    /// The order matters: the first eleven, up to Unit, are the required ones, so a new optional
    /// name belongs after them.
    /// </summary>
    public static IReadOnlyList<string> bindNames { get; } =
    [
        "Head",
        "LeftHand",
        "RightHand",
        "LeftFoot",
        "RightFoot",
        "LeftWeapon",
        "RightWeapon",
        "LeftArm",
        "RightArm",
        Body,
        Unit,
        "ts1",
        "ts2",
        "ts3",
        "ts4",
    ];

    public static void BindingModelNodes(Transform root, ref Dictionary<string, Transform>? nodes)
    {
        nodes ??= [];
        foreach (string name in bindNames.Take(RequiredNodes))
        {
            // An entry is reused only while its node still bears the name; otherwise the model is
            // searched again.
            if (nodes.GetValueOrDefault(name).OrNull()?.Name == name)
                continue;
            if (root.FindChildRecursive(name) is { } node)
                nodes[name] = node;
            else
                Debuger.EditLogError($"模型[{root.Name}]没有找到, 绑点:{name}!");
        }
    }

    public static bool CheckModelNodes(Transform root)
    {
        string[] missing = [.. bindNames.Take(RequiredNodes).Where(name => !root.FindChildRecursive(name))];
        foreach (string name in missing)
            Debuger.EditLogError($"没有找到骨骼绑点: \"{name}\"， 请检查美术资源!");
        return missing.Length == 0;
    }

    internal static Shader RequireShader(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"No open bundle holds the shader {name}.");
}
