using Tovarin.Desktop.Rendering;
using Tovarin.Game;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Hosting;

namespace Tovarin.Desktop.Tests;

/// <summary>Wider than any real glyph: every character a whole font size, so what fits here fits in the window.</summary>
internal sealed class FullWidthGlyphs : IGlyphMetrics
{
    public int GlyphOf(int codepoint) => codepoint;
    public float Advance(int glyph) => 1f;
    public bool HasInk(int glyph) => glyph != ' ';
}

internal static class LayoutFixtures
{
    /// <summary>An online match against the simulated opponent on the headless host, its screen built.</summary>
    public static HeadlessHost OnlineMatch()
    {
        var host = new HeadlessHost();
        TovarinGame.Register(host.Engine);
        var settings = AdsManager.Ensure(host.Engine);
        settings.playercount = 2;
        settings.isbot = true;
        settings.isOnlinneMode = true;
        host.Load(SceneNames.GameOffline);
        return host;
    }
}
