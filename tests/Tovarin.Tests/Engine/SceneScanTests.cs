/*
 * Checks that a scene's kept list of buttons, the bounds cache and the banner scan agree with the
 * scene's real state after it changes. The tests share one pattern: look once so that something is
 * kept, make a change, then look again. Without that first look a stale list or figure could not
 * show. Names, Expected and the local Scan function do the looking, and each theory row names the
 * change its switch makes.
 */
using System.Numerics;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Tests.Engine;

/// <summary>The scene's kept list of buttons and the scans that use it instead of walking every component.</summary>
public class SceneScanTests
{
    /// <summary>
    /// Skips destroyed buttons, so it cannot tell whether the list has really dropped one; the
    /// cases below look at Buttons itself for that.
    /// </summary>
    private static string Names(Scene scene) => string.Join(" ", scene.Buttons.Where(b => !b.IsDestroyed).Select(b => b.Element.Name));

    [Theory]
    [InlineData("add", "Dice Pawn Late")]
    [InlineData("destroy", "Dice")]
    [InlineData("keep", "Dice")]
    [InlineData("move in", "Dice Pawn Visitor")]
    public void The_kept_list_follows_buttons_added_destroyed_and_moved_out(string change, string expected)
    {
        using var f = new EngineFixture();
        var scene = f.Host.Scene;
        scene.CreateElement("Dice").AddComponent<Button>();
        var pawn = scene.CreateElement("Pawn");
        pawn.AddComponent<Button>();
        // A component that is no button, to show that the list leaves it out.
        scene.CreateElement("Label").AddComponent<Probe>();
        // Read once so that a list kept from before the change would show.
        Assert.Equal("Dice Pawn", Names(scene));
        switch (change)
        {
            case "add":
                scene.CreateElement("Late").AddComponent<Button>();
                break;
            case "destroy":
                f.Engine.Destroy(pawn);
                f.Host.Step();
                // Asked of the raw list, after a step, because Names would hide a destroyed button
                // even if it were still listed.
                Assert.DoesNotContain(scene.Buttons, b => b.Element == pawn);
                break;
            case "keep":
                // The pawn stays alive and changes scene, so the filter in Names does not hide it:
                // this scene's list must have let it go while the persistent one took it in.
                f.Engine.DontDestroyOnLoad(pawn);
                Assert.Contains(f.Engine.Persistent.Buttons, b => b.Element == pawn);
                break;
            case "move in":
                var visitor = f.Engine.Persistent.CreateElement("Visitor");
                visitor.AddComponent<Button>();
                // Reading the persistent list before the move makes it hold the visitor, so the
                // check after SetParent shows that the list was brought up to date.
                Assert.Contains(f.Engine.Persistent.Buttons, b => b.Element == visitor);
                visitor.SetParent(scene.Root);
                Assert.DoesNotContain(f.Engine.Persistent.Buttons, b => b.Element == visitor);
                break;
        }
        Assert.Equal(expected, Names(scene));
    }

    [Fact]
    public void Bounds_worked_out_once_per_ancestor_equal_the_world_matrix_to_the_bit()
    {
        using var f = new EngineFixture();
        var scene = f.Host.Scene;
        // A turn, an uneven scale and fractional anchors make the rounding depend on the order of
        // the sums, so a shortcut that is only nearly equal to the world matrix would fail.
        var panel = scene.CreateElement("Panel").Stretch(40);
        panel.Rotation = 17f;
        panel.Scale = new Vector2(0.8f, 1.3f);
        var row = panel.CreateChild("Row");
        row.AnchorMin = new Vector2(0.1f, 0.7f);
        row.AnchorMax = new Vector2(0.9f, 0.8f);
        row.Pivot = new Vector2(0.2f, 0.9f);
        row.AnchoredPosition = new Vector2(13.3f, -7.1f);
        row.SizeDelta = new Vector2(-20, 11);
        var leaves = new[] { row.CreateChild("A").Place(30.5f, 20.25f, 61, 33), row.CreateChild("B").Place(190, 10, 77.7f, 19) };
        leaves[1].Rotation = -33f;

        var bounds = new WorldBounds();
        // The leaves come first, so the figures for the row and the panel are asked for after
        // their children needed them, and the second leaf shares its ancestors with the first.
        foreach (var e in leaves.Concat([row, panel]))
            Assert.Equal(Expected(e), bounds.Of(e));

        // A kept figure is kept until cleared: after a move, Clear makes it follow.
        panel.AnchoredPosition += new Vector2(5, 9);
        // It is the panel that moved, not the leaf: a kept figure goes stale through an ancestor
        // too, so whoever moves something has to call Clear before asking again.
        Assert.NotEqual(Expected(leaves[0]), bounds.Of(leaves[0]));
        bounds.Clear();
        Assert.Equal(Expected(leaves[0]), bounds.Of(leaves[0]));
    }

    /// <summary>
    /// The bounds are the box around two transformed corners, the origin and Size. Min and Max sort
    /// them, since a turn can swap their order: a 100 x 100 element turned by 90 degrees has
    /// corners (0, 0) and (-100, 100), which give (-100, 0) and (0, 100).
    /// </summary>
    private static (Vector2, Vector2) Expected(Element e)
    {
        var m = e.WorldMatrix;
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(e.Size, m);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    [Theory]
    [InlineData("pressable", true)]
    [InlineData("not interactable", false)]
    [InlineData("parent hidden", false)]
    [InlineData("parent hidden and shown again", true)]
    [InlineData("shown again under a hidden parent", false)]
    [InlineData("button disabled", false)]
    [InlineData("button disabled and enabled again", true)]
    [InlineData("see-through", false)]
    [InlineData("only touching the edge", false)]
    [InlineData("moved away", false)]
    [InlineData("moved in from elsewhere", true)]
    [InlineData("made after the last look", true)]
    [InlineData("destroyed", false)]
    public void A_scan_finds_only_a_pressable_button_over_the_rectangle(string change, bool expected)
    {
        using var f = new EngineFixture();
        var scene = f.Host.Scene;
        var parent = scene.CreateElement("Parent").Stretch();
        // Spans y 1750 to 1850, well inside the strip, whereas the other button, at y 75 to 125,
        // is far from it.
        var element = parent.CreateChild("Play").Place(540, 1800, 200, 100);
        var button = element.AddComponent<Button>();
        var away = scene.CreateElement("Away").Place(100, 100, 50, 50);
        away.AddComponent<Button>();
        // A banner's strip along the bottom edge: 1720 to 1920.
        bool Scan() => ButtonScan.AnyPressableOver(scene, new Vector2(0, 1720), new Vector2(1080, 1920), new WorldBounds());
        // These two rows need a first look that finds nothing, so that the button arriving later
        // is the only one that can turn the answer to true.
        if (change is "moved in from elsewhere" or "made after the last look")
            f.Engine.Destroy(element);
        // A first look, so that anything it kept and the change should have dropped would show.
        Assert.Equal(change is "moved in from elsewhere" or "made after the last look" ? false : true, Scan());
        switch (change)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "parent hidden":
                parent.SetActive(false);
                break;
            case "parent hidden and shown again":
                parent.SetActive(false);
                // Something else comes, so the look after it starts its list again, without the button.
                scene.CreateElement("Other").AddComponent<Probe>();
                Assert.False(Scan());
                parent.SetActive(true);
                break;
            case "shown again under a hidden parent":
                element.SetActive(false);
                parent.SetActive(false);
                Assert.False(Scan());
                // The element's own flag is on again but its parent is still hidden, so the scan
                // has to judge by the whole chain.
                element.SetActive(true);
                break;
            case "button disabled":
                button.Enabled = false;
                break;
            case "button disabled and enabled again":
                button.Enabled = false;
                // A new component makes the list start again while the button is disabled; it must
                // still be found once enabled.
                scene.CreateElement("Other").AddComponent<Probe>();
                Assert.False(Scan());
                button.Enabled = true;
                break;
            case "see-through":
                element.Alpha = 0f;
                break;
            case "only touching the edge":
                // The centre is at 1670 and half the height is 50, so the lower edge lies exactly
                // on 1720: touching does not count as over.
                element.AnchoredPosition = new Vector2(540, 1720 - 50);
                break;
            case "moved away":
                element.AnchoredPosition = new Vector2(540, 300);
                break;
            case "moved in from elsewhere":
                // Only the position changes and no component comes or goes, so the scan has to
                // work out places anew and not keep its answer.
                away.AnchoredPosition = new Vector2(540, 1800);
                break;
            case "made after the last look":
                scene.CreateElement("Late").Place(540, 1800, 200, 100).AddComponent<Button>();
                break;
            case "destroyed":
                // No step follows, so the scan must pass over the button from the moment Destroy
                // is called.
                f.Engine.Destroy(element);
                break;
        }
        Assert.Equal(expected, Scan());
    }
}
