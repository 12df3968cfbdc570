using Tovarin.Platform.Hosting;
using Tovarin.Platform.Scenes;

namespace Tovarin.Tests.Sdk;

/// <summary>Finds the system panels' elements, which live in the overlay rather than the active scene.</summary>
public static class OverlayQuery
{
    /// <summary>The first shown element of that name in the overlay, or null.</summary>
    public static Element? FindShown(this HeadlessHost host, string name) => Find(host.Engine.Overlay.Root, name);

    public static Element Shown(this HeadlessHost host, string name) =>
        host.FindShown(name) ?? throw new InvalidOperationException($"no shown element named '{name}' in the overlay");

    /// <summary>A shown element found by a path of names, e.g. "Interstitial/Card/Close".</summary>
    public static Element ShownPath(this HeadlessHost host, string path)
    {
        var e = host.Engine.Overlay.Root;
        foreach (var part in path.Split('/'))
            e = e.FindChild(part) ?? throw new InvalidOperationException($"no element '{part}' in '{e}'");
        Assert.True(e.ActiveInHierarchy, $"'{path}' is not shown");
        return e;
    }

    public static string Label(this HeadlessHost host, string name) => host.TextOf(host.Shown(name));

    /// <summary>Types into the shown field of that name: a tap to focus it, then the text.</summary>
    public static void TypeInto(this HeadlessHost host, string fieldName, string text)
    {
        host.Tap(host.Shown(fieldName));
        host.Type(text);
    }

    private static Element? Find(Element e, string name)
    {
        if (!e.ActiveSelf)
            return null;
        if (e.Name == name)
            return e;
        foreach (var child in e.Children)
        {
            var found = Find(child, name);
            if (found != null)
                return found;
        }
        return null;
    }
}
