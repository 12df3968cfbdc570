using System.Numerics;
using Tovarin.Platform.UI;

namespace Tovarin.Platform.Scenes;

/// <summary>
/// A node of a scene's element tree: a rectangle laid out inside its parent, with components.
/// Canvas units, origin at the top left, y pointing down. Rotation is in degrees, clockwise on screen.
/// </summary>
public sealed class Element
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private readonly List<Element> _children = new();
    private readonly List<Component> _components = new(2);
    private List<Element>? _drawOrder;
    private bool _activeSelf = true;
    private int _sortOrder;

    // What a WorldBounds pass last worked out for this element, and which pass it was.
    internal long BoundsPass;
    internal Matrix3x2 BoundsWorld;
    internal Vector2 BoundsSize;

    internal Element(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }
    public Scene Scene { get; private set; }
    public Element? Parent { get; private set; }
    public Engine Engine => Scene.Engine;

    public bool IsDestroyed { get; private set; }

    // Layout within the parent, as a rectangle transform: anchors are fractions of the parent's size.
    public Vector2 AnchorMin = Half;
    public Vector2 AnchorMax = Half;
    public Vector2 Pivot = Half;
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 Scale = Vector2.One;

    /// <summary>Degrees, clockwise on screen, about the pivot.</summary>
    public float Rotation;

    /// <summary>
    /// Its graphic covers the whole canvas and it takes taps anywhere (a scene's background, a pop-up's
    /// dimmed backdrop), whatever its own rectangle; its children keep to that rectangle.
    /// </summary>
    public bool FillsScreen;

    /// <summary>
    /// A drawing hint: it and everything under it are drawn once into a picture, and while nothing inside
    /// changes that picture is drawn with this element's matrix (a wheel that spins as a whole).
    /// </summary>
    public bool DrawnAsOnePicture;

    /// <summary>Opacity of this element and everything under it, 0 to 1.</summary>
    public float Alpha = 1f;

    /// <summary>The one drawable component (image or text), if any.</summary>
    public Graphic? Graphic { get; internal set; }

    public Button? Button { get; internal set; }
    public InputField? InputField { get; internal set; }

    public int ChildCount => _children.Count;
    public IReadOnlyList<Element> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Drawing order among siblings: higher values are drawn later, above the others.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
                return;
            _sortOrder = value;
            if (Parent != null)
                Parent._drawOrder = null;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown, together with every ancestor.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
            {
                if (!e._activeSelf || e.IsDestroyed)
                    return false;
            }
            return true;
        }
    }

    public Element GetChild(int index) => _children[index];

    public Element? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
                return c;
        }
        return null;
    }

    /// <summary>This element or the first below it (depth first, in sibling order) with that name.</summary>
    public Element? FindDescendant(string name)
    {
        if (Name == name)
            return this;
        foreach (var c in _children)
        {
            if (c.FindDescendant(name) is { } found)
                return found;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        bool now = ActiveInHierarchy;
        // Under a hidden parent nothing shown changes.
        if (was != now)
            Scene.Engine.NoteActivation();
        if (was != now && Scene.IsLive)
            Scene.PropagateActivation(this, now);
    }

    public Element CreateChild(string name)
    {
        var child = new Element(Scene, name);
        child.Parent = this;
        _children.Add(child);
        _drawOrder = null;
        return child;
    }

    /// <summary>Moves this element under another parent, keeping its layout values.</summary>
    public void SetParent(Element newParent)
    {
        if (newParent == Parent || newParent == this)
            return;
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("an element cannot be moved under itself");
        }
        bool was = ActiveInHierarchy;
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent._drawOrder = null;
        }
        Parent = newParent;
        newParent._children.Add(this);
        newParent._drawOrder = null;
        if (newParent.Scene != Scene)
            MoveToScene(newParent.Scene);
        bool now = ActiveInHierarchy;
        if (was != now)
            Scene.Engine.NoteActivation();
        if (was != now && Scene.IsLive)
            Scene.PropagateActivation(this, now);
    }

    /// <summary>Places this element as the last sibling (drawn above its siblings of equal sort order).</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Parent._drawOrder = null;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void AttachComponent(Component c)
    {
        if (c is Graphic g)
        {
            if (Graphic != null)
                throw new InvalidOperationException($"element '{Name}' already has a drawable component");
            Graphic = g;
        }
        if (c is Button b)
            Button = b;
        if (c is InputField f)
            InputField = f;
        c.Attach(this);
        _components.Add(c);
        Scene.Register(c);
    }

    /// <summary>Children in drawing order: by <see cref="SortOrder"/>, then by position among siblings.</summary>
    public IReadOnlyList<Element> ChildrenInDrawOrder
    {
        get
        {
            if (_drawOrder != null)
                return _drawOrder;
            var list = new List<Element>(_children);
            bool sorted = true;
            for (int i = 1; i < list.Count && sorted; i++)
                sorted = list[i - 1]._sortOrder <= list[i]._sortOrder;
            if (!sorted)
            {
                // Stable: equal sort orders keep sibling order.
                var indexed = new (Element e, int i)[list.Count];
                for (int i = 0; i < list.Count; i++)
                    indexed[i] = (list[i], i);
                Array.Sort(indexed, (a, b) => a.e._sortOrder != b.e._sortOrder ? a.e._sortOrder.CompareTo(b.e._sortOrder) : a.i.CompareTo(b.i));
                for (int i = 0; i < list.Count; i++)
                    list[i] = indexed[i].e;
            }
            _drawOrder = list;
            return list;
        }
    }

    // ---- layout ----

    /// <summary>Size of the parent's rectangle; a root element sits in the canvas.</summary>
    private Vector2 ParentSize => Parent?.Size ?? Scene.Engine.CanvasSize;

    /// <summary>This element's size in its own units (before scale).</summary>
    public Vector2 Size => SizeIn(ParentSize);

    /// <summary>The pivot's point in the parent's local space (origin at the parent's top left).</summary>
    public Vector2 LocalPivotPosition => PivotIn(ParentSize);

    /// <summary>Maps this element's local space (origin top left, 0..Size) into its parent's local space.</summary>
    public Matrix3x2 LocalMatrix => LocalMatrixIn(ParentSize, out _);

    /// <summary>Maps this element's local space to canvas units.</summary>
    public Matrix3x2 WorldMatrix => WorldMatrixAndSize(out _);

    /// <summary>The pivot's position in canvas units (z is always 0).</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null)
                return new Vector3(PivotIn(Scene.Engine.CanvasSize), 0f);
            var parentWorld = Parent.WorldMatrixAndSize(out var parentSize);
            return new Vector3(Vector2.Transform(PivotIn(parentSize), parentWorld), 0f);
        }
        set
        {
            var target = new Vector2(value.X, value.Y);
            if (Parent != null)
            {
                if (!Matrix3x2.Invert(Parent.WorldMatrix, out var inv))
                    return;
                target = Vector2.Transform(target, inv);
            }
            AnchoredPosition += target - LocalPivotPosition;
        }
    }

    // The layout of one element from its parent's size. The transforms walk the parent chain once, from the
    // root down, rather than asking each parent for its size again at every level; the arithmetic is the same.
    private Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    private Vector2 PivotIn(Vector2 parentSize)
    {
        var aMin = parentSize * AnchorMin;
        var aMax = parentSize * AnchorMax;
        return aMin + (aMax - aMin) * Pivot + AnchoredPosition;
    }

    internal Matrix3x2 LocalMatrixIn(Vector2 parentSize, out Vector2 size)
    {
        size = SizeIn(parentSize);
        var m = Matrix3x2.CreateTranslation(-size * Pivot);
        if (Scale != Vector2.One)
            m *= Matrix3x2.CreateScale(Scale);
        if (Rotation != 0f)
            m *= Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f));
        m *= Matrix3x2.CreateTranslation(PivotIn(parentSize));
        return m;
    }

    private Matrix3x2 WorldMatrixAndSize(out Vector2 size)
    {
        if (Parent == null)
            return LocalMatrixIn(Scene.Engine.CanvasSize, out size);
        var parentWorld = Parent.WorldMatrixAndSize(out var parentSize);
        return LocalMatrixIn(parentSize, out size) * parentWorld;
    }

    /// <summary>Whether a canvas point lies inside this element's rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (FillsScreen)
            return true;
        if (!Matrix3x2.Invert(WorldMatrix, out var inv))
            return false;
        var p = Vector2.Transform(canvasPoint, inv);
        var s = Size;
        return p.X >= 0 && p.Y >= 0 && p.X <= s.X && p.Y <= s.Y;
    }

    /// <summary>The centre of this element's rectangle in canvas units.</summary>
    public Vector2 CanvasCenter => Vector2.Transform(Size * 0.5f, WorldMatrix);

    // Layout shortcuts for scene building.

    /// <summary>Fixed-size rectangle centred at (x, y) of the parent's top-left based space.</summary>
    public Element Place(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = Half;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, inset by the given margin on every side.</summary>
    public Element Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = Half;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    // ---- destruction ----

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in _children)
            child.MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        if (Parent == null)
            return;
        Parent._children.Remove(this);
        Parent._drawOrder = null;
        Parent = null;
    }

    internal void ForEachComponentInSubtree(Action<Component> action)
    {
        foreach (var c in _components)
            action(c);
        foreach (var child in _children)
            child.ForEachComponentInSubtree(action);
    }

    private void MoveToScene(Scene target)
    {
        var old = Scene;
        Scene = target;
        foreach (var c in _components)
            old.MoveComponentTo(c, target);
        foreach (var child in _children)
            child.MoveToScene(target);
    }

    public override string ToString() => Parent == null ? Name : Parent + "/" + Name;
}
