using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>How a stage sits in the canvas this frame.</summary>
/// <param name="Landscape">The canvas is wider than tall: the scene lays itself out across the width.</param>
/// <param name="Scale">Canvas units per stage unit.</param>
/// <param name="Wing">Stage units free on each side of the 1080-wide column (0 in a narrow window).</param>
/// <param name="Above">Stage units free above the column (and as many below) in a window taller than 9:16.</param>
/// <param name="Strip">Stage units from the canvas's top edge to the column's, the banner's strip included.</param>
public readonly record struct StageShape(bool Landscape, float Scale, float Wing, float Above, float Strip = 0)
{
    /// <summary>Left edge of the visible canvas in stage units (0 or less).</summary>
    public float Left => -Wing;

    /// <summary>Right edge of the visible canvas in stage units (1080 or more).</summary>
    public float Right => Stage.Width + Wing;
}

/// <summary>
/// A scene's content root: the 1080 x 1920 design column every screen is built in, scaled to fit the
/// canvas outside the strips kept for banners, and centred. The layout of the column never changes, so
/// names, positions and taps are the same in every window; a wide window only adds room on both sides
/// (the wings), where a scene may move what it wants beside the column, and elements marked
/// <see cref="Element.FillsScreen"/> (backgrounds, dimmed backdrops) reach every edge.
/// </summary>
public sealed class Stage : Component
{
    public const float Width = 1080, Height = 1920;

    private readonly List<Action<StageShape>> _observers = new();
    private readonly List<Element> _backdrops = new();
    private readonly List<Element> _fills = new();
    private bool _subscribed;

    /// <summary>Canvas units at the top kept free of controls (the banner's strip).</summary>
    public float TopStrip { get; private set; }

    /// <summary>Canvas units at the bottom kept free.</summary>
    public float BottomStrip { get; private set; }

    public StageShape Shape { get; private set; }

    /// <summary>Makes <paramref name="root"/> (a scene root element) the scene's stage.</summary>
    public static Stage On(Element root, float topStrip = 0, float bottomStrip = 0)
    {
        var stage = root.AddComponent<Stage>();
        stage.TopStrip = Math.Max(0, topStrip);
        stage.BottomStrip = Math.Max(0, bottomStrip);
        stage.Arrange();
        return stage;
    }

    /// <summary>The stage of an element's scene root, if it has one.</summary>
    public static Stage? Of(Element e)
    {
        for (var p = e; p != null; p = p.Parent)
        {
            if (p.GetComponent<Stage>() is { } stage)
                return stage;
        }
        return null;
    }

    /// <summary>
    /// A dimmed backdrop that does not fill the screen (it leaves the player's own controls free): while it
    /// shows, banners step back under it as under any other.
    /// </summary>
    public void AddBackdrop(Element backdrop) => _backdrops.Add(backdrop);

    /// <summary>Calls <paramref name="observer"/> now and after every change of shape, while the stage lives.</summary>
    public void Observe(Action<StageShape> observer)
    {
        _observers.Add(observer);
        observer(Shape);
    }

    protected override void Awake()
    {
        if (!_subscribed)
        {
            Engine.CanvasChanged += Arrange;
            _subscribed = true;
        }
        Arrange();
    }

    protected override void OnDestroy()
    {
        Engine.CanvasChanged -= Arrange;
        _subscribed = false;
        _observers.Clear();
    }

    /// <summary>Lays the column out for the canvas as it is now.</summary>
    public void Arrange()
    {
        var canvas = Engine.CanvasSize;
        float free = Math.Max(1, canvas.Y - TopStrip - BottomStrip);
        float scale = Math.Min(canvas.X / Width, free / Height);
        Element.Place(canvas.X / 2, TopStrip + free / 2, Width, Height);
        Element.Scale = new Vector2(scale, scale);
        float above = Math.Max(0, (free / scale - Height) / 2);
        var shape = new StageShape(
            Engine.IsLandscape,
            scale,
            Math.Max(0, (canvas.X / scale - Width) / 2),
            above,
            TopStrip / scale + above);
        bool changed = shape != Shape;
        Shape = shape;
        MarkFills(Element);
        if (!changed)
            return;
        foreach (var o in _observers.ToArray())
            o(shape);
    }

    /// <summary>
    /// Images that fill the column through stretched parents are its backgrounds and backdrops: they fill
    /// the canvas. (Only such chains: a stretched child of a placed card keeps to its card.)
    /// </summary>
    private void MarkFills(Element e)
    {
        if (e == Element)
            _fills.Clear();
        foreach (var child in e.Children)
        {
            if (!FillsParent(child))
                continue;
            if (child.Graphic is Image)
            {
                child.FillsScreen = true;
                _fills.Add(child);
            }
            MarkFills(child);
        }
    }

    private static bool FillsParent(Element e) =>
        e.AnchorMin == Vector2.Zero && e.AnchorMax == Vector2.One && e.SizeDelta == Vector2.Zero &&
        e.AnchoredPosition == Vector2.Zero && e.Scale == Vector2.One && e.Rotation == 0f;

    /// <summary>
    /// The colour of the topmost dimmed backdrop shown over the active scene (a pop-up is open), or none:
    /// banners step back under it.
    /// </summary>
    public static Rgba? OpenBackdrop(Engine engine)
    {
        var scene = engine.ActiveScene;
        if (scene == null)
            return null;
        Rgba? found = null;
        // Asked every frame by every banner: an indexed walk, and the cheap test before the component lookup.
        var roots = scene.Root.Children;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveSelf || root.GetComponent<Stage>() is not { } stage)
                continue;
            foreach (var e in stage._fills)
            {
                if (e.Graphic is Image { Enabled: true, Picture: null, RaycastTarget: true } dim && dim.Color.A > 0.05f && dim.Color.A < 1f &&
                    e.Alpha > 0.001f && e.ActiveInHierarchy)
                    found = dim.Color.WithAlpha(dim.Color.A * e.Alpha);
            }
            foreach (var e in stage._backdrops)
            {
                if (e.ActiveInHierarchy && e.Graphic is Image { Enabled: true } dim)
                    found ??= dim.Color;
            }
        }
        return found;
    }
}
