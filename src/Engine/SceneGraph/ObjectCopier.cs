using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Volley.Engine.Routines;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// Deep copies of scene objects. Every object of the original's tree is copied with its name, tag,
/// layer, active flag, local placement and components, children in child order. A component's
/// fields are copied one by one:
/// <list type="bullet">
/// <item>references to the original's objects, nodes and components point to the copy's own;</item>
/// <item>other engine objects (assets, objects elsewhere in the scene) stay as they are;</item>
/// <item>arrays, <see cref="List{T}"/>, <see cref="HashSet{T}"/>, <see cref="Queue{T}"/>,
/// <see cref="Stack{T}"/>, <see cref="Dictionary{TKey, TValue}"/> (with their comparers) and
/// [Serializable] classes are copied deeply, so the copy shares none of them with the original;
/// structs are copied with the same rules applied to their fields;</item>
/// <item>delegates bound to the original's components, also through a lambda's captured
/// variables, are bound to the copy's;</item>
/// <item>routine handles are cleared: the copy has no routine running;</item>
/// <item>fields marked <see cref="ShareInCopiesAttribute"/> keep the original's value as it is;</item>
/// <item>anything else (plain classes, iterators, services) is shared.</item>
/// </list>
/// </summary>
internal static class ObjectCopier
{
    // Reflection facts are pure functions of the type, shared by every world.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_componentFields = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_recordFields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_needsMapping = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static SceneObject Copy(SceneObject original, Scene scene, SceneNode? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(original, scene, map, pairs);

        var remapper = new Remapper(map);
        foreach (var (orig, copy) in pairs)
        {
            foreach (var field in ComponentFields(copy.GetType()))
            {
                var value = field.GetValue(orig);
                var mapped = remapper.Map(value);
                if (!ReferenceEquals(mapped, value))
                    field.SetValue(copy, mapped);
            }
        }

        foreach (var (_, copy) in pairs)
        {
            try
            {
                copy.OnCopied();
            }
            catch (Exception ex)
            {
                scene.World.Log.Exception(ex, $"copy hook of '{copy.Name}' ({copy.GetType().Name})");
            }
        }

        root.Node.AttachRaw(parent);
        root.RefreshActiveState();
        return root;
    }

    private static SceneObject CopyTree(SceneObject original, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, scene)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        copy.SetActiveSelfRaw(original.ActiveSelf);
        copy.Node.CopyLocalFrom(original.Node);
        scene.Register(copy);
        map[original] = copy;
        map[original.Node] = copy.Node;
        copy.ReserveComponents(original.Components.Count);
        foreach (var component in original.Components)
        {
            var clone = component.CloneShallow();
            copy.AttachCopiedComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var childNode in original.Node.Children)
        {
            var childCopy = CopyTree(childNode.SceneObject, scene, map, pairs);
            childCopy.Node.AttachRaw(copy.Node);
        }
        return copy;
    }

    // The memberwise clone has copied every field already; only fields that can hold a reference
    // need a second look. The fields of Component itself are left to CloneShallow.
    private static FieldInfo[] ComponentFields(Type type) =>
        s_componentFields.GetOrAdd(type, static t => MappableFields(t, typeof(Component)));

    private static FieldInfo[] RecordFields(Type type) =>
        s_recordFields.GetOrAdd(type, static t => MappableFields(t, typeof(object)));

    /// <summary>The fields of <paramref name="type"/> and its bases below <paramref name="stop"/> that can hold a reference.</summary>
    private static FieldInfo[] MappableFields(Type type, Type stop)
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != stop; cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(InstanceFields))
            {
                if (NeedsMapping(f.FieldType) && !f.IsDefined(typeof(ShareInCopiesAttribute), false))
                    list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>Whether a value of this static type can hold a reference that a copy may have to change.</summary>
    private static bool NeedsMapping(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string))
            return false;
        if (!type.IsValueType)
            return true;
        if (s_needsMapping.TryGetValue(type, out bool known))
            return known;
        bool needs = false;
        foreach (var f in type.GetFields(InstanceFields))
        {
            if (f.FieldType != type && NeedsMapping(f.FieldType))
            {
                needs = true;
                break;
            }
        }
        s_needsMapping[type] = needs;
        return needs;
    }

    private sealed class Remapper
    {
        private readonly Dictionary<object, object> _map;
        private readonly Dictionary<object, object> _cloned = new(ReferenceEqualityComparer.Instance);

        public Remapper(Dictionary<object, object> map)
        {
            _map = map;
        }

        public object? Map(object? value)
        {
            switch (value)
            {
                case null:
                    return null;
                case string:
                case Type:
                    return value;
                case Routine:
                    // A routine runs for the component that started it; the copy starts its own.
                    return null;
                case EngineObject eo:
                    return _map.TryGetValue(eo, out var inside) ? inside : eo;
                case Delegate d:
                    return MapDelegate(d);
            }
            var type = value.GetType();
            if (type.IsValueType)
                return MapStruct(value, type);
            if (_cloned.TryGetValue(value, out var done))
                return done;
            if (value is Array array)
                return MapArray(array);
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(List<>))
                    return MapList((IList)value, type);
                if (def == typeof(Dictionary<,>))
                    return MapDictionary((IDictionary)value, type);
                if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>))
                    return MapSequence(value, type, def);
            }
            if (type.IsDefined(typeof(SerializableAttribute), false))
                return MapRecord(value, type);
            return value;
        }

        private object MapStruct(object boxed, Type type)
        {
            if (!NeedsMapping(type))
                return boxed;
            object? copy = null;
            foreach (var f in RecordFields(type))
            {
                var v = f.GetValue(boxed);
                var mapped = Map(v);
                if (ReferenceEquals(mapped, v))
                    continue;
                // The box may be shared (a struct held in an object field): change a copy of it.
                copy ??= s_memberwiseClone.Invoke(boxed, null)!;
                f.SetValue(copy, mapped);
            }
            return copy ?? boxed;
        }

        private Array MapArray(Array array)
        {
            var copy = (Array)array.Clone();
            _cloned[array] = copy;
            var elementType = array.GetType().GetElementType()!;
            if (!NeedsMapping(elementType))
                return copy;
            if (copy is object[] references)
            {
                for (int i = 0; i < references.Length; i++)
                    references[i] = Map(references[i])!;
                return copy;
            }
            if (array.Rank == 1)
            {
                int lower = array.GetLowerBound(0);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(Map(array.GetValue(lower + i)), lower + i);
                return copy;
            }
            var index = new int[array.Rank];
            for (int flat = 0; flat < array.Length; flat++)
            {
                int rest = flat;
                for (int d = array.Rank - 1; d >= 0; d--)
                {
                    int length = array.GetLength(d);
                    index[d] = array.GetLowerBound(d) + rest % length;
                    rest /= length;
                }
                copy.SetValue(Map(array.GetValue(index)), index);
            }
            return copy;
        }

        private IList MapList(IList list, Type type)
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            _cloned[list] = copy;
            foreach (var item in list)
                copy.Add(Map(item));
            return copy;
        }

        private object MapSequence(object sequence, Type type, Type definition)
        {
            var elementType = type.GetGenericArguments()[0];
            object copy;
            string adderName;
            var items = new List<object?>();
            foreach (var item in (IEnumerable)sequence)
                items.Add(item);
            if (definition == typeof(HashSet<>))
            {
                copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(sequence))!;
                adderName = "Add";
            }
            else if (definition == typeof(Queue<>))
            {
                copy = Activator.CreateInstance(type)!;
                adderName = "Enqueue";
            }
            else
            {
                copy = Activator.CreateInstance(type)!;
                adderName = "Push";
                // A stack lists its top first; push the bottom first to rebuild it in order.
                items.Reverse();
            }
            _cloned[sequence] = copy;
            var adder = type.GetMethod(adderName, [elementType])!;
            var args = new object?[1];
            foreach (var item in items)
            {
                args[0] = Map(item);
                adder.Invoke(copy, args);
            }
            return copy;
        }

        private IDictionary MapDictionary(IDictionary dictionary, Type type)
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(dictionary);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            _cloned[dictionary] = copy;
            foreach (DictionaryEntry entry in dictionary)
            {
                var key = Map(entry.Key);
                // A key that a copy cannot carry (a routine handle) leaves its entry behind.
                if (key != null)
                    copy[key] = Map(entry.Value);
            }
            return copy;
        }

        private object MapRecord(object record, Type type)
        {
            var copy = s_memberwiseClone.Invoke(record, null)!;
            _cloned[record] = copy;
            foreach (var f in RecordFields(type))
            {
                var v = f.GetValue(record);
                var mapped = Map(v);
                if (!ReferenceEquals(mapped, v))
                    f.SetValue(copy, mapped);
            }
            return copy;
        }

        private Delegate MapDelegate(Delegate d)
        {
            var parts = d.GetInvocationList();
            if (parts.Length > 1)
            {
                bool changed = false;
                var mappedParts = new Delegate[parts.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    mappedParts[i] = MapDelegate(parts[i]);
                    changed |= !ReferenceEquals(mappedParts[i], parts[i]);
                }
                return changed ? Delegate.Combine(mappedParts)! : d;
            }
            var target = d.Target;
            if (target == null)
                return d;
            object? newTarget = target switch
            {
                EngineObject eo => _map.TryGetValue(eo, out var inside) ? inside : eo,
                _ when target.GetType().IsDefined(typeof(CompilerGeneratedAttribute), false) => MapClosure(target),
                _ => Map(target),
            };
            if (newTarget == null || ReferenceEquals(newTarget, target))
                return d;
            return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
        }

        /// <summary>
        /// The captured variables of a lambda. Copied only when one of them has to change (it holds
        /// the original component, say), so that lambdas capturing nothing of the tree stay equal to
        /// themselves and can still be removed from an event.
        /// </summary>
        private object MapClosure(object closure)
        {
            if (_cloned.TryGetValue(closure, out var done))
                return done;
            // Provisionally unchanged, so that a lambda that captures itself does not recurse forever.
            _cloned[closure] = closure;
            object? copy = null;
            foreach (var f in RecordFields(closure.GetType()))
            {
                var v = f.GetValue(closure);
                var mapped = Map(v);
                if (ReferenceEquals(mapped, v))
                    continue;
                if (copy == null)
                {
                    copy = s_memberwiseClone.Invoke(closure, null)!;
                    _cloned[closure] = copy;
                }
                f.SetValue(copy, mapped);
            }
            return copy ?? closure;
        }
    }
}
