/*
 * Lets scripts index, measure and iterate host collections through functions that Binder's
 * constructor hands to Binder.lua. Each takes its object from stack position 1 and returns how
 * many results it pushed, so 0 reads as nil. A loop starts with Iterate, which wraps an enumerator
 * in an Iteration, and then passes that object to Step until no item is left.
 */
using System.Collections;

namespace Lanes.Scripting;

// Indexing, length and iteration. Collections stay the host's own, and so count from 0.
internal sealed partial class Binder
{
    private static int Count(LuaStack stack) =>
        Result(
            stack,
            Self(stack) is ICollection collection ? collection.Count : EnumerableAt(stack).Cast<object>().Count()
        );

    /// <summary>
    /// Asking through IDictionary matters: that enumerator yields DictionaryEntry, which PushNext
    /// splits into key and value, while a Dictionary enumerated as IEnumerable yields single
    /// KeyValuePair items.
    /// </summary>
    private static int Iterate(LuaStack stack) =>
        Result(
            stack,
            new Iteration(Self(stack) is IDictionary map ? map.GetEnumerator() : EnumerableAt(stack).GetEnumerator())
        );

    private static int Step(LuaStack stack) => ((Iteration)Self(stack)).PushNext(stack);

    private static IEnumerable EnumerableAt(LuaStack stack) =>
        Self(stack) as IEnumerable ?? throw new LuaException($"{stack.Describe(1)} is not a collection");

    /// <summary>(object, key) for a key that names no member.</summary>
    private int GetItem(LuaStack stack)
    {
        object target = Self(stack);
        if (target is Array array)
            return stack.TypeAt(2) == LuaType.Number ? Result(stack, array.GetValue(stack.ReadChecked<int>(2))) : 0;

        OverloadSet? indexer = MembersOf(target).ItemGetter;
        // A string key that fits no overload reads as nil, like an unknown member name; for any
        // other key, Call chooses again in vain and throws the error that lists the overloads.
        if (indexer?.Choose(stack) is not { } getter)
            return indexer is null || stack.TypeAt(2) == LuaType.String ? 0 : indexer.Call(stack);

        // As in a Lua table, a missing key reads as nil.
        if (target is IDictionary map && target.GetType().GenericTypeArguments is [Type keyType, _])
        {
            if (Conversion.To(keyType).ReadChecked(stack, 2, keyType) is not { } key || !map.Contains(key))
                return 0;
        }
        return getter.Call(stack);
    }

    /// <summary>(object, key, value) for a key that names no writable member.</summary>
    private int SetItem(LuaStack stack)
    {
        object target = Self(stack);
        if (target is Array array && array.GetType().GetElementType() is { } element)
        {
            array.SetValue(Conversion.To(element).ReadChecked(stack, 3, element), stack.ReadChecked<int>(2));
            return 0;
        }
        TypeMembers members = MembersOf(target);
        // Call returns a count, so null here means that the type has no item setter; arguments
        // that do not fit one fail inside Call.
        return members.ItemSetter?.Call(stack) ?? throw NotWritable(members, stack, key: 2);
    }

    /// <summary>The state of one <c>pairs</c> loop.</summary>
    private sealed class Iteration(IEnumerator items)
    {
        /// <summary>
        /// The key for items that are not dictionary entries. It starts at 0, so for an array it is
        /// the index that GetItem takes.
        /// </summary>
        private int _position;

        internal int PushNext(LuaStack stack)
        {
            if (!items.MoveNext())
            {
                (items as IDisposable)?.Dispose();
                return 0;
            }
            if (items is IDictionaryEnumerator { Current: DictionaryEntry entry })
                stack.Push(entry.Key).Push(entry.Value);
            else
                stack.Push(_position++).Push(items.Current);
            return 2;
        }
    }
}
