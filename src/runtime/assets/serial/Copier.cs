/*
 * Duplicates an object tree in two passes: CopyShape makes the objects, transforms and components
 * and pairs old with new in _copyOf, then CopyMembers fills in their serialised members. The
 * passes must stay apart, since a member may refer to an object later in the tree, which Remap
 * finds only once the whole shape exists. OnAfterLoad comes last, when all members are set.
 * CopyRecord also serves alone for a single value: with an empty map its engine references stay as
 * they are, and no listener is called.
 */
using System.Collections;

namespace Lanes.Runtime;

/// <summary>Copies a tree of objects. References into the tree point into the copy; all others stay as they are.</summary>
internal sealed class Copier
{
    private readonly Dictionary<EngineObject, EngineObject> _copyOf = [];
    private readonly List<(Component From, Component To)> _components = [];
    /// <summary>
    /// A record is added when its own members are done, so it comes before the object that holds
    /// it.
    /// </summary>
    private readonly List<IAfterLoad> _loaded = [];

    /// <summary>The copy is dormant: nothing in it has woken.</summary>
    public SceneObject CopyTree(SceneObject original)
    {
        var copy = CopyShape(original, null);
        foreach (var (from, to) in _components)
            CopyMembers(from, to);
        foreach (var listener in _loaded)
            listener.OnAfterLoad();
        return copy;
    }

    public object CopyRecord(object original)
    {
        var copy = SerialType.Create(original.GetType());
        CopyMembers(original, copy);
        return copy;
    }

    private SceneObject CopyShape(SceneObject original, Transform? parent)
    {
        var from = original.Transform;
        var to = (Transform)SceneObject.NewComponent(from.GetType());
        var copy = new SceneObject(original.Name, to)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            ActiveSelf = original.ActiveSelf,
        };
        to.Link(parent);
        (to.LocalPosition, to.LocalRotation, to.LocalScale) = (from.LocalPosition, from.LocalRotation, from.LocalScale);

        _copyOf[original] = copy;
        foreach (var component in original.Components)
        {
            // The new object already has its transform, so that one is paired instead of attaching
            // a second.
            var twin = component is Transform ? to : copy.Attach(SceneObject.NewComponent(component.GetType()));
            _copyOf[component] = twin;
            _components.Add((component, twin));
        }
        foreach (var child in from.Children)
            CopyShape(child.SceneObject, to);
        return copy;
    }

    private void CopyMembers(object from, object to)
    {
        foreach (var member in SerialType.Members(from.GetType()))
        {
            var value = member.Get(from);
            // An event that the new object already holds stays in place and only takes over the
            // calls; if either side is null, the member is set like any other.
            if (value is BoundEventBase original && member.Get(to) is BoundEventBase present)
                CopyCalls(original, present);
            else
                member.Set(to, member.IsPlain ? value : Copy(value));
        }
        if (to is IAfterLoad listener)
            _loaded.Add(listener);
    }

    /// <summary>
    /// Arrays must be tested before IList: they implement it too, but their Add throws.
    /// </summary>
    private object? Copy(object? value) =>
        value switch
        {
            null => null,
            EngineObject target => Remap(target),
            _ when SerialType.IsPlain(value.GetType()) => value,
            BoundEventBase bound => CopyCalls(bound, (BoundEventBase)SerialType.Create(value.GetType())),
            Array array => CopyArray(array),
            IList list => CopyList(list),
            IDictionary table => CopyTable(table),
            _ => CopyRecord(value),
        };

    private EngineObject Remap(EngineObject target) => _copyOf.GetValueOrDefault(target, target);

    private BoundEventBase CopyCalls(BoundEventBase from, BoundEventBase to)
    {
        to.Calls = Array.ConvertAll(
            from.Calls,
            call => new BoundCall(Remap(call.Target), call.Method, Copy(call.Argument))
        );
        return to;
    }

    private Array CopyArray(Array original)
    {
        // Clone is shallow, which is enough for plain elements; for others each slot is then
        // overwritten with a copy.
        var copy = (Array)original.Clone();
        if (original.GetType().GetElementType() is { } element && !SerialType.IsPlain(element))
            for (var i = 0; i < copy.Length; i++)
                copy.SetValue(Copy(original.GetValue(i)), i);
        return copy;
    }

    private IList CopyList(IList original)
    {
        var copy = (IList)SerialType.Create(original.GetType());
        foreach (var item in original)
            copy.Add(Copy(item));
        return copy;
    }

    private IDictionary CopyTable(IDictionary original)
    {
        var copy = (IDictionary)SerialType.Create(original.GetType());
        // Keys are reused uncopied, which suits the text keys that SerialType.ElementOf asks for.
        foreach (DictionaryEntry entry in original)
            copy[entry.Key] = Copy(entry.Value);
        return copy;
    }
}
