using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Volley.Engine.SceneGraph;

/// <summary>
/// Deep copies of scene objects. Every object of the original's tree is copied with its tag,
/// layer, active flag, local placement and components. A component's fields are copied one by one:
/// references to engine objects inside the original are rewired to the copy's own parts, other
/// engine objects (assets, objects elsewhere in the scene) are kept; arrays, lists, dictionaries and
/// [Serializable] plain records are copied deeply; delegates bound to components of the original are
/// rebound to their copies; anything else is shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Copy(SceneObject original, Scene scene, SceneNode? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(original, scene, map, pairs);

        var remapper = new Remapper(map);
        foreach (var (orig, copy) in pairs)
        {
            foreach (var field in FieldsOf(copy.GetType()))
            {
                var value = field.GetValue(orig);
                var mapped = remapper.Map(value, field.FieldType);
                if (!ReferenceEquals(mapped, value) || (value != null && !field.FieldType.IsValueType))
                    field.SetValue(copy, mapped);
            }
        }

        foreach (var (_, copy) in pairs)
            copy.OnCopied();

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

    private static FieldInfo[] FieldsOf(Type type) =>
        s_fields.GetOrAdd(type, t =>
        {
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly || f.FieldType.IsValueType || true)
                        list.Add(f);
                }
            }
            return list.ToArray();
        });

    private sealed class Remapper
    {
        private readonly Dictionary<object, object> _map;
        private readonly Dictionary<object, object> _cloned = new(ReferenceEqualityComparer.Instance);

        public Remapper(Dictionary<object, object> map)
        {
            _map = map;
        }

        public object? Map(object? value, Type declared)
        {
            switch (value)
            {
                case null:
                    return null;
                case string:
                    return value;
                case EngineObject eo:
                    return _map.TryGetValue(eo, out var inside) ? inside : eo;
                case Delegate d:
                    return MapDelegate(d);
                case Type:
                    return value;
            }
            var type = value.GetType();
            if (type.IsValueType)
                return value;
            if (_cloned.TryGetValue(value, out var done))
                return done;
            if (value is Array array)
                return MapArray(array);
            if (type.IsGenericType)
            {
                var def = type.GetGenericTypeDefinition();
                if (def == typeof(List<>) || def == typeof(HashSet<>) || def == typeof(Queue<>))
                    return MapSequence(value, type);
                if (def == typeof(Dictionary<,>))
                    return MapDictionary((IDictionary)value, type);
            }
            if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsPrimitive)
                return MapRecord(value, type);
            return value;
        }

        private Array MapArray(Array array)
        {
            var elementType = array.GetType().GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            _cloned[array] = copy;
            if (elementType.IsValueType || elementType == typeof(string))
            {
                Array.Copy(array, copy, array.Length);
                return copy;
            }
            for (int i = 0; i < array.Length; i++)
                copy.SetValue(Map(array.GetValue(i), elementType), i);
            return copy;
        }

        private object MapSequence(object sequence, Type type)
        {
            var elementType = type.GetGenericArguments()[0];
            var copy = Activator.CreateInstance(type)!;
            _cloned[sequence] = copy;
            var add = type.GetMethod(type.GetGenericTypeDefinition() == typeof(Queue<>) ? "Enqueue" : "Add", [elementType])!;
            var args = new object?[1];
            foreach (var item in (IEnumerable)sequence)
            {
                args[0] = Map(item, elementType);
                add.Invoke(copy, args);
            }
            return copy;
        }

        private object MapDictionary(IDictionary dict, Type type)
        {
            var args = type.GetGenericArguments();
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            _cloned[dict] = copy;
            foreach (DictionaryEntry entry in dict)
                copy[Map(entry.Key, args[0])!] = Map(entry.Value, args[1]);
            return copy;
        }

        private object MapRecord(object record, Type type)
        {
            var copy = s_memberwiseClone.Invoke(record, null)!;
            _cloned[record] = copy;
            foreach (var f in RecordFields(type))
            {
                var v = f.GetValue(record);
                if (v == null || f.FieldType.IsPrimitive || f.FieldType.IsEnum)
                    continue;
                var mapped = Map(v, f.FieldType);
                if (!ReferenceEquals(mapped, v))
                    f.SetValue(copy, mapped);
            }
            return copy;
        }

        private Delegate MapDelegate(Delegate d)
        {
            var list = d.GetInvocationList();
            if (list.Length > 1)
            {
                Delegate? combined = null;
                foreach (var part in list)
                    combined = Delegate.Combine(combined, MapDelegate(part));
                return combined!;
            }
            if (d.Target is EngineObject target && _map.TryGetValue(target, out var newTarget))
                return Delegate.CreateDelegate(d.GetType(), newTarget, d.Method);
            return d;
        }

        private static FieldInfo[] RecordFields(Type type) =>
            s_fields.GetOrAdd(type, t =>
            {
                var list = new List<FieldInfo>();
                for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
                    list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
                return list.ToArray();
            });
    }
}
