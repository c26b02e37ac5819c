/*
 * Duplicates an object subtree in two passes that share one map from each original to its copy.
 * CopyObject first builds the whole tree and fills the map; Remap then rewrites the cloned
 * components' fields through it. Only after that does Copy attach the result to its parent or
 * scene roots and hand it to the lifecycle, so creation and enable callbacks meet a finished,
 * correctly linked tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sipario.Engine.Scene;

/// <summary>
/// Copies a template subtree. Each component is cloned field by field; fields that refer to
/// objects or components inside the template are pointed at their copies, and lists and arrays
/// are copied so the copy never shares a collection with its template.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(Runtime runtime, SceneObject template, Transform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // Without a parent the copy joins the template's scene, or failing that the active one,
        // which is created if no scene is loaded.
        var scene = parent?.Owner.Scene ?? template.Scene ?? runtime.Scenes.ActiveOrDefault;
        var copy = CopyObject(runtime, template, scene, map);

        // Waits for the full map because a field may point forward: a root component naming a
        // child's transform is cloned before that child's copy exists.
        foreach (var pair in map)
        {
            if (pair.Value is Component component and not Transform)
            {
                Remap(component, map);
            }
        }

        if (parent is not null)
        {
            parent.AttachChildRaw(copy.Transform);
        }
        else
        {
            scene.AddRoot(copy);
        }

        // Creation precedes enabling, the same order as AddComponent.
        runtime.Lifecycle.CreateSubtree(copy);
        runtime.Lifecycle.RefreshSubtree(copy);
        return copy;
    }

    private static SceneObject CopyObject(Runtime runtime, SceneObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        // Not registered as a root even at the top level; Copy does that once the tree is
        // complete.
        var copy = runtime.Lifecycle.NewObject(source.Name, scene, asRoot: false);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveRaw(source.ActiveSelf);
        var t = source.Transform;
        copy.Transform.SetLocalRaw(t.LocalPosition, t.LocalEulerAngles, t.LocalScale);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var component in source.Components)
        {
            // The new object already has its own transform, and destroyed components get no map
            // entry.
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }

            var clone = component.CloneShallow();
            copy.AttachComponentRaw(clone);
            map[component] = clone;
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyObject(runtime, child.Owner, scene, map);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }

        return copy;
    }

    private static void Remap(Component component, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields(component.GetType()))
        {
            if (field.IsDefined(typeof(FreshInCopiesAttribute), inherit: false))
            {
                field.SetValue(component, Activator.CreateInstance(field.FieldType));
                continue;
            }

            var value = field.GetValue(component);
            switch (value)
            {
                // References to objects outside the template have no map entry and keep their
                // target.
                case EngineObject engineObject when map.TryGetValue(engineObject, out var replacement):
                    field.SetValue(component, replacement);
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    RemapList(arrayCopy, map);
                    field.SetValue(component, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    // The constructor copies the elements in order; RemapList then swaps only
                    // those found in the map.
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list)!;
                    RemapList(listCopy, map);
                    field.SetValue(component, listCopy);
                    break;
            }
        }
    }

    private static void RemapList(IList list, Dictionary<EngineObject, EngineObject> map)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is EngineObject item && map.TryGetValue(item, out var replacement))
            {
                list[i] = replacement;
            }
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection omits a base class's private fields, so each level is read separately.
        // Stopping at Component leaves alone the Owner set by AttachComponentRaw.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            // Plain value-type fields, such as numbers and vectors, are skipped because the
            // shallow clone already holds its own values.
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType || f.FieldType.IsGenericType));
        }

        return fields.ToArray();
    });
}
