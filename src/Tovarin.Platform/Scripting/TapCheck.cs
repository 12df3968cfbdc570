using System.Globalization;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.Scripting;

/// <summary>
/// Asks the input's own hit test whether a tap at an element's centre would reach it, as a player's would,
/// and if not, says why in words: hidden, transparent, off the screen, covered by what, or not interactable.
/// </summary>
public static class TapCheck
{
    /// <summary>Null when a tap at the element's centre reaches it (or what it belongs to); else why not.</summary>
    public static string? Refusal(Engine engine, Element target)
    {
        if (Hidden(target) is { } hidden)
            return hidden;
        var centre = target.CanvasCenter;
        var canvas = engine.CanvasSize;
        if (!(centre.X >= 0 && centre.Y >= 0 && centre.X <= canvas.X && centre.Y <= canvas.Y))
            return $"its centre ({Number(centre.X)}, {Number(centre.Y)}) is off the screen";

        var hit = engine.Input.HitTest(engine, centre);
        var receiver = Receiver(target);
        if (receiver != null)
        {
            var hitReceiver = Receiver(hit);
            if (hitReceiver == receiver)
            {
                bool interactable = receiver.Button?.Interactable ?? receiver.InputField!.Interactable;
                return interactable ? null : $"'{receiver.Name}' is not interactable";
            }
            if (hit == null || IsAncestor(hit, target))
                return $"nothing of '{target.Name}' takes a tap at its centre";
            return CoveredBy(target, hit);
        }
        // A plain element (a label, a panel): the tap lands on it or on what it sits on.
        if (hit == null || hit == target || IsAncestor(target, hit) || IsAncestor(hit, target))
            return null;
        return CoveredBy(target, hit);
    }

    /// <summary>The element whose button or input field a tap on <paramref name="e"/> would reach.</summary>
    public static Element? Receiver(Element? e)
    {
        for (; e != null; e = e.Parent)
        {
            if (e.Button != null || e.InputField != null)
                return e;
        }
        return null;
    }

    private static string? Hidden(Element target)
    {
        if (target.IsDestroyed)
            return $"'{target.Name}' is gone (its scene was left or it was destroyed)";
        for (var e = target; e != null; e = e.Parent)
        {
            if (!e.ActiveSelf)
                return e == target ? $"'{target.Name}' is hidden" : $"'{target.Name}' is hidden: '{e.Name}' ({e}) is not shown";
        }
        for (var e = target; e != null; e = e.Parent)
        {
            if (e.Alpha <= 0.001f)
                return e == target ? $"'{target.Name}' is fully transparent" : $"'{target.Name}' is fully transparent: '{e.Name}' has no opacity";
        }
        return null;
    }

    // Names the covering panel (the outermost element on the hit's side that is not also the target's),
    // and the very element hit.
    private static string CoveredBy(Element target, Element hit)
    {
        var cover = hit;
        while (cover.Parent is { Parent: not null } parent && !IsAncestor(parent, target))
            cover = cover.Parent;
        if (cover == hit)
            return $"'{target.Name}' is covered by '{hit.Name}' ({hit})";
        return $"'{target.Name}' is covered by '{cover.Name}' (the tap lands on {hit})";
    }

    /// <summary>Whether <paramref name="ancestor"/> is <paramref name="e"/>'s parent, grandparent, ...</summary>
    private static bool IsAncestor(Element ancestor, Element e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static string Number(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
