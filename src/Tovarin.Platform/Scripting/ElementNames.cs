/*
 * Turns the name in a script line into one element and, the other way round, lists which component
 * fields point at each element for the screen dump. Both directions use the same scene list and
 * the same reflected field list, so a field a dump shows is one a tap can look up. Find gathers
 * candidates kind by kind and stops at the first kind that yields one; a reason noted on the way
 * survives only if the whole search fails. The per-type field cache is the only state kept between
 * calls.
 */
using System.Collections;
using System.Reflection;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Scripting;

/// <summary>
/// Finds the element a script names, in the active scene, the kept objects and the overlay, in this order
/// of kinds: (a) a public field of a component that refers to it (an element or a component on it; a
/// field holding an array or list takes the index as its number, from 0); (b) its element name, or a path
/// of names ending in it ("Lobby/Play2"); (c) a button by its bound operation, with the argument the
/// button passes when a number is given. Shown elements are preferred over hidden ones at every step.
/// Reflection is fine here: it runs once per script line, never per frame.
/// </summary>
public static class ElementNames
{
    /// <summary>
    /// Keyed by a component's runtime type and read or written only under its own lock in
    /// ReferenceFields. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The named element, or null with the reason in <paramref name="problem"/>.</summary>
    public static Element? Find(Engine engine, string name, int? argument, out string? problem)
    {
        problem = null;
        var scenes = Scenes(engine);

        var byField = new List<Element>();
        foreach (var scene in scenes)
        {
            // Candidates are gathered from every scene before one is picked, so a shown element in
            // a later scene beats a hidden one in an earlier scene.
            foreach (var c in scene.Components)
            {
                if (c.IsDestroyed)
                    continue;
                foreach (var field in ReferenceFields(c.GetType()))
                {
                    if (field.Name != name)
                        continue;
                    var value = field.GetValue(c);
                    // The declared type is tested as well as the value, so this agrees with the
                    // filter in ReferenceFields. A null array or list fails the first test and is
                    // handled as a single reference that yields nothing.
                    if (value is IList list and not null && IsList(field.FieldType))
                    {
                        // A missing or bad index only notes the reason and moves on, because
                        // another component's field, an element name or a button operation may
                        // still match.
                        if (argument is not { } index)
                        {
                            problem = $"{c.GetType().Name}.{name} holds {list.Count} entries: give the index after the name, from 0 (e.g. 'tap {name} 0')";
                            continue;
                        }
                        // With 4 entries, indices 0 to 3 pass; 4 and -1 are refused here, before
                        // the list is read.
                        if (index < 0 || index >= list.Count)
                        {
                            problem = $"{c.GetType().Name}.{name} has {list.Count} entries, so {index} is out of range (indices start at 0)";
                            continue;
                        }
                        value = list[index];
                    }
                    else if (argument != null)
                    {
                        // A number after a single reference names a button's argument; see (c).
                        continue;
                    }
                    // Drops null entries, destroyed components and destroyed elements, so a stale
                    // field cannot hide a live match of a later kind.
                    if (ElementOf(value) is { IsDestroyed: false } e)
                        byField.Add(e);
                }
            }
        }
        // Clears a reason left by one component's list when another component's field of the same
        // name gave an element.
        if (Pick(byField) is { } fromField)
        {
            problem = null;
            return fromField;
        }

        // Element names take no number, so a call with one goes straight from fields to button
        // operations.
        if (argument == null)
        {
            var byName = new List<Element>();
            foreach (var scene in scenes)
                CollectByName(scene.Root, name, byName);
            if (Pick(byName) is { } fromName)
            {
                problem = null;
                return fromName;
            }
        }

        var byOperation = new List<Element>();
        foreach (var scene in scenes)
        {
            foreach (var c in scene.Components)
            {
                // Without a number every button bound to the operation is collected; with one,
                // only those passing exactly that number, so a button with no argument does not
                // match.
                if (c is Button { IsDestroyed: false } b && b.Operation == name && (argument == null || b.OperationArgument == argument))
                    byOperation.Add(b.Element);
            }
        }
        if (argument == null)
        {
            // Buttons sharing an operation need the argument that tells them apart.
            var shown = byOperation.Where(e => e.ActiveInHierarchy).ToList();
            // Hidden buttons count only when none is shown, so a hidden button with another
            // argument does not make the name ambiguous.
            var pool = shown.Count > 0 ? shown : byOperation;
            // A missing argument counts as a value of its own. Shown buttons with 1 and 2, or with
            // none and 3, are ambiguous; two buttons that both pass 3 are not, and Pick takes the
            // first.
            var arguments = pool.Select(e => e.Button!.OperationArgument).Distinct().ToList();
            if (arguments.Count > 1)
            {
                problem = $"{pool.Count} buttons are bound to {name}, with the arguments {string.Join(", ", arguments.Select(a => a?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"))}: give the argument after the name";
                return null;
            }
        }
        if (Pick(byOperation) is { } fromOperation)
        {
            problem = null;
            return fromOperation;
        }

        // Keeps the more exact reason from a list field, such as an index out of range, and falls
        // back to the general message only if there is none.
        problem ??= NotFound(engine, name, argument);
        return null;
    }

    /// <summary>Every field name that refers to each element ("Launcher.PlayerCoins", "OfflineGameController.Dice[0]").</summary>
    public static Dictionary<Element, List<string>> FieldNamesByElement(Engine engine)
    {
        var names = new Dictionary<Element, List<string>>();
        void Add(Element? e, string n)
        {
            if (e == null)
                return;
            if (!names.TryGetValue(e, out var list))
                names[e] = list = new List<string>(1);
            // Two components of the same type can point at one element through the same field,
            // which gives the same label twice; it is kept once.
            if (!list.Contains(n))
                list.Add(n);
        }
        foreach (var scene in Scenes(engine))
        {
            foreach (var c in scene.Components)
            {
                if (c.IsDestroyed)
                    continue;
                foreach (var field in ReferenceFields(c.GetType()))
                {
                    var value = field.GetValue(c);
                    string owner = c.GetType().Name + "." + field.Name;
                    if (value is IList list && IsList(field.FieldType))
                    {
                        // Null entries are skipped by Add but still use up their index, so the
                        // number in the label is the one Find accepts.
                        for (int i = 0; i < list.Count; i++)
                            Add(ElementOf(list[i]), $"{owner}[{i}]");
                    }
                    else
                    {
                        Add(ElementOf(value), owner);
                    }
                }
            }
        }
        return names;
    }

    /// <summary>
    /// The order matters: Pick takes the first shown candidate, so the active scene wins over the
    /// kept objects and those over the overlay. The dump writes its elements in this order too.
    /// </summary>
    internal static List<Scene> Scenes(Engine engine)
    {
        var list = new List<Scene>(3);
        if (engine.ActiveScene is { } active)
            list.Add(active);
        list.Add(engine.Persistent);
        list.Add(engine.Overlay);
        return list;
    }

    private static Element? ElementOf(object? value) => value switch
    {
        Element e => e,
        Component c when !c.IsDestroyed => c.Element,
        _ => null,
    };

    /// <summary>
    /// The first shown candidate, else the first of all, else null when the list is empty. Callers
    /// rely on the list being in search order.
    /// </summary>
    private static Element? Pick(List<Element> candidates)
    {
        foreach (var e in candidates)
        {
            if (e.ActiveInHierarchy)
                return e;
        }
        return candidates.Count > 0 ? candidates[0] : null;
    }

    private static void CollectByName(Element root, string name, List<Element> into)
    {
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A name such as "/" leaves no parts, and parts[^1] in Walk would throw.
        if (parts.Length == 0)
            return;
        Walk(root);

        // Visits a parent before its children and includes hidden elements, leaving the choice
        // between shown and hidden to Pick.
        void Walk(Element e)
        {
            if (!e.IsDestroyed && e.Name == parts[^1] && EndsWithPath(e, parts))
                into.Add(e);
            foreach (var child in e.Children)
                Walk(child);
        }
    }

    private static bool EndsWithPath(Element e, string[] parts)
    {
        // Compares from the last part upwards, one parent per part. For "Lobby/Play2" the element
        // must be Play2 and its direct parent Lobby; whatever lies above Lobby is not checked. A
        // path longer than the chain of parents fails when the parent is null.
        var at = e;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (at == null || at.Name != parts[i])
                return false;
            at = at.Parent;
        }
        return true;
    }

    private static string NotFound(Engine engine, string name, int? argument)
    {
        string scene = engine.ActiveScene?.Name ?? "(none)";
        string what = argument is { } a ? $"'{name} {a}'" : $"'{name}'";
        // A near miss in case only is the usual typing slip.
        string? near = null;
        // Keeps the first name that differs only in case, taken from fields and button operations
        // in scene order.
        foreach (var s in Scenes(engine))
        {
            foreach (var c in s.Components)
            {
                foreach (var f in ReferenceFields(c.GetType()))
                {
                    if (near == null && string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
                        near = f.Name;
                }
                if (near == null && c is Button { Operation: { } op } && string.Equals(op, name, StringComparison.OrdinalIgnoreCase))
                    near = op;
            }
        }
        return $"scene '{scene}' has no element named {what} (no field, element name or button operation of that name{(argument != null ? " with that number" : "")})"
            + (near != null ? $"; did you mean '{near}'?" : "");
    }

    private static FieldInfo[] ReferenceFields(Type type)
    {
        // The lock covers both lookup and fill, so a type is reflected once. The cached array
        // itself is returned, so callers must only read it.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => Refers(f.FieldType))
                .ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }

    /// <summary>
    /// Judged by the declared type, not the value: a field declared as object is left out even when
    /// it holds an element.
    /// </summary>
    private static bool Refers(Type t) =>
        IsReference(t) || (IsList(t) && ItemType(t) is { } item && IsReference(item));

    private static bool IsReference(Type t) => typeof(Element).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Accepts arrays and generic types such as List&lt;T&gt;. A field declared as the interface
    /// IList&lt;T&gt; is not accepted, since that does not derive from the non-generic IList.
    /// </summary>
    private static bool IsList(Type t) => t.IsArray || (t.IsGenericType && typeof(IList).IsAssignableFrom(t));

    /// <summary>
    /// Call only for types that pass IsList; for a generic list the first type argument is taken as
    /// the item type.
    /// </summary>
    private static Type? ItemType(Type t) => t.IsArray ? t.GetElementType() : t.GetGenericArguments().FirstOrDefault();
}
