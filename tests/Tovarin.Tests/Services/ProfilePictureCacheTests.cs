/*
 * Checks which picture the lobby and match screens show, and how often the stored file is decoded
 * to get it. Each test may put a file in its own temporary folder, starts a lobby on that folder,
 * opens the places that show the picture and compares the instances, their pixels and the cache's
 * Decodes count. The file then changes by a drop, a sign-in, a log-out or another program, and the
 * tests look again. Flat colours tell the files apart: teal is the earlier picture, plum the later
 * one.
 */
using Tovarin.Game.Content.Pictures;
using Tovarin.Game.Economy;
using Tovarin.Game.Lobby;
using Tovarin.Game.MatchScreen;
using Tovarin.Game.Scenes;
using Tovarin.Game.Services;
using Tovarin.Platform.Media;
using Tovarin.Sdk.Social;
using Tovarin.Tests.Storage;

namespace Tovarin.Tests.Services;

/// <summary>
/// The player's picture is decoded once and the one copy is shown everywhere, until the game writes or
/// removes the file (or someone else changes it).
/// </summary>
public sealed class ProfilePictureCacheTests : IDisposable
{
    private const int Side = ProfilePicture.ShownSide;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own folder and
    /// no picture leaks from one to the next.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// With one colour throughout, the centre pixel identifies the file whatever cropping and
    /// scaling happened on the way.
    /// </summary>
    private static byte[] Flat(int width, int height, Color32 colour)
    {
        var b = new Bitmap(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
                b.SetPixel(x, y, colour);
        }
        return PictureCodec.EncodePng(b);
    }

    private static readonly Color32 Teal = Color32.Opaque(10, 150, 140);
    private static readonly Color32 Plum = Color32.Opaque(120, 30, 100);

    private string PicturePath => _dir.Combine(ProfilePicture.FileName);

    /// <summary>
    /// The picture has to be on disk before the fixture is built, because the lobby looks for it
    /// while starting. Null writes nothing and leaves the folder as the test prepared it, for
    /// example with a link at the picture's path.
    /// </summary>
    private Economy.LobbyFixture Lobby(byte[]? picture)
    {
        if (picture != null)
            File.WriteAllBytes(PicturePath, picture);
        return new Economy.LobbyFixture(dataDir: _dir.Path);
    }

    private static ProfilePictureCache Cache(Economy.LobbyFixture f) => ProfilePictureCache.Of(f.Host.Engine);

    /// <summary>Every place of the lobby that shows the picture, each opened as a player would open it.</summary>
    private static IReadOnlyList<(string Where, Picture? Shown)> LobbyPlaces(Economy.LobbyFixture f)
    {
        f.Host.Get<UserProfile>().openprofilepanel();
        f.OpenShop().BadgesBtnPressed();
        f.Launcher.OnlinePlayerFinderPanel!.SetActive(true);
        // One frame lets the panels just opened set themselves up before their pictures are read.
        f.Host.Step();
        return
        [
            ("main menu", f.Launcher.profilePic!.Picture),
            ("profile", f.Host.Get<UserProfile>().profilePic!.Picture),
            ("shop", f.Shop.MyAvatarForBadge!.Picture),
            ("search", f.Host.Get<PlayerFinder>().myAvatar!.Picture),
        ];
    }

    /// <summary>The lobby's places, then a two-seat match's: its seat 1 and the player's profile card.</summary>
    private static List<(string Where, Picture? Shown)> AllPlaces(Economy.LobbyFixture f)
    {
        // The lobby's pictures are collected before the match scene is loaded, since these screens
        // belong to the scene being left. The copy into a list makes room for the two places of
        // the match.
        var places = LobbyPlaces(f).ToList();
        // The seat count is set before the load so that the match scene starts with two seats.
        AdsManager.Ensure(f.Host.Engine).playercount = 2;
        f.Host.Load(SceneNames.GameOffline);
        f.Host.Step();
        var card = f.Host.Get<UserProfilegamplay>();
        card.LoadProfile(1);
        places.Add(("match", f.Host.Get<GameGuiControllerOffline>().MyProfie!.Picture));
        places.Add(("profile card", card.profilePic!.Picture));
        return places;
    }

    [Fact]
    public void A_square_picture_is_shown_round_inside_its_frame_and_the_file_stays_square()
    {
        using var f = Lobby(null);
        f.Host.Step();
        var drop = f.Host.Get<ProfilePictureDrop>();
        string dropped = _dir.Combine("dropped.png");
        File.WriteAllBytes(dropped, Flat(500, 500, Teal));
        Assert.True(drop.Take(dropped));
        var reread = ProfilePicture.TryLoad(PicturePath, f.Host.Log);

        // The same checks run on the picture the drop put on screen and on one loaded afresh from
        // the file, so both ways must cut the circle. Transparent corners (alpha 0) with an opaque
        // centre show it.
        foreach (var shown in new[] { f.Launcher.profilePic!.Picture!, reread! })
        {
            var b = shown.Bitmap;
            Assert.Equal(0, b.GetPixel(0, 0).A);
            Assert.Equal(0, b.GetPixel(Side - 1, Side - 1).A);
            Assert.Equal(255, b.GetPixel(Side / 2, Side / 2).A);
            Assert.Equal(255, b.GetPixel(Side / 2, 2).A); // the edge's middle is inside the circle
        }
        // The stored file still has an opaque corner: the round cut belongs to the shown picture
        // and is not saved.
        var file = PictureCodec.Decode(File.ReadAllBytes(PicturePath));
        Assert.Equal(255, file.GetPixel(0, 0).A);
    }

    [Fact]
    public void A_link_in_place_of_the_picture_is_not_read_through()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var elsewhere = new TempFolder();
        string target = elsewhere.Combine("holiday.png");
        // The link's target is a perfectly good picture, so only the link itself can be the reason
        // for showing the default.
        File.WriteAllBytes(target, Flat(64, 64, Teal));
        File.CreateSymbolicLink(PicturePath, target);

        using var f = Lobby(null);
        f.Host.Step();

        Assert.Same(GameArt.PlayerDefaultAvatar, f.Launcher.profilePic!.Picture);
        Assert.Contains(f.Host.Log.Lines, line => line.Contains(ProfilePicture.FileName) && line.Contains("symbolic link"));
    }

    [Fact]
    public void Without_a_picture_every_place_shows_the_same_default_avatar()
    {
        using var f = Lobby(null);
        var places = AllPlaces(f);
        // Compared by reference, because an equal-looking second default would still be another
        // copy. The message names the place that differs.
        Assert.All(places, p => Assert.True(ReferenceEquals(GameArt.PlayerDefaultAvatar, p.Shown), $"{p.Where} shows another default"));
    }

    [Fact]
    public void Every_place_in_the_lobby_and_the_match_shows_one_copy_decoded_once()
    {
        // The picture is neither square nor of the shown size, so it has to be cropped and scaled,
        // and that result is what must be shared.
        using var f = Lobby(Flat(900, 600, Teal));
        var places = AllPlaces(f);

        var first = places[0].Shown;
        Assert.NotNull(first);
        Assert.Equal((Side, Side), (first.Width, first.Height));
        Assert.Equal(Teal, first.Bitmap.GetPixel(Side / 2, Side / 2));
        Assert.All(places, p => Assert.True(ReferenceEquals(first, p.Shown), $"the {p.Where} shows another copy"));
        // Six looks in two scenes cost one decode, so the cache outlives the change of scene.
        Assert.Equal(1, Cache(f).Decodes);
    }

    [Fact]
    public void A_damaged_file_is_read_and_told_once_however_many_places_look()
    {
        // Only the first four bytes match the PNG signature; the rest is junk, so decoding must
        // fail.
        using var f = Lobby([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        var places = LobbyPlaces(f);

        Assert.All(places, p => Assert.True(p.Shown != null && p.Shown.Name != ProfilePicture.FileName, $"the {p.Where} shows the damaged file"));
        // The failed attempt counts as a decode and is remembered: four places look, but the file
        // is tried once and logged once.
        Assert.Equal(1, Cache(f).Decodes);
        Assert.Single(f.Host.Log.Lines, l => l.Contains("profile picture", StringComparison.Ordinal) && l.Contains("not shown", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover a large square, a tiny one and a strip whose middle square is only 40 pixels
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096)]
    [InlineData(16, 16)]
    [InlineData(4096, 40)]
    public void A_stored_picture_of_any_size_is_shown_at_the_one_size(int width, int height)
    {
        using var f = Lobby(Media.PictureSquareTests.Stripes(width, height));

        var shown = f.Launcher.profilePic!.Picture!;

        Assert.Equal(ProfilePicture.FileName, shown.Name);
        Assert.Equal((Side, Side), (shown.Width, shown.Height));
        // The bitmap is measured as well as the picture around it, so the pixels themselves must
        // have been scaled, not just the reported size.
        Assert.Equal((Side, Side), (shown.Bitmap.Width, shown.Bitmap.Height));
    }

    [Fact]
    public void A_dropped_picture_is_shown_everywhere_without_reading_the_file_again()
    {
        using var f = Lobby(Flat(40, 40, Teal));
        // The decode made while the lobby started; the count must still be 1 at the end.
        Assert.Equal(1, Cache(f).Decodes);
        string dropped = _dir.Combine("holiday.png");
        File.WriteAllBytes(dropped, Flat(500, 500, Plum));

        Assert.True(f.Host.Get<ProfilePictureDrop>().Take(dropped));

        var places = LobbyPlaces(f);
        Assert.All(places, p => Assert.Equal(Plum, p.Shown!.Bitmap.GetPixel(Side / 2, Side / 2)));
        Assert.All(places, p => Assert.Same(places[0].Shown, p.Shown));
        // The drop hands its finished picture to the cache, so showing it needs no decode of the
        // saved file. A sign-in picture, by contrast, is decoded from the file.
        Assert.Equal(1, Cache(f).Decodes);
    }

    [Fact]
    public void A_picture_from_the_sign_in_replaces_the_one_shown_at_the_next_look()
    {
        using var f = Lobby(Flat(40, 40, Teal));
        var plum = new Bitmap(128, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
                plum.SetPixel(x, y, Plum);
        }

        // The sign-in's answer is passed in directly, without a dialog or a network.
        f.Host.Get<FacebookScript>().DisplayProfilePic(new GraphResult { Texture = plum });

        Assert.All(LobbyPlaces(f), p => Assert.Equal(Plum, p.Shown!.Bitmap.GetPixel(Side / 2, Side / 2)));
        // One decode for the teal file at the start and one for the plum file, however many places
        // look.
        Assert.Equal(2, Cache(f).Decodes);
    }

    [Fact]
    public void After_log_out_no_place_shows_the_old_picture_and_a_new_file_is_read()
    {
        using var f = Lobby(Flat(40, 40, Teal));
        f.Host.PressBack();
        f.Host.Advance(0.3);
        f.Host.Tap(f.Host.FindByName("LogOut"));
        f.Host.Step();
        Assert.False(File.Exists(PicturePath));

        Assert.Same(GameArt.PlayerDefaultAvatar, f.Launcher.profilePic!.Picture);
        f.Host.Get<UserProfile>().openprofilepanel();
        // The null-conditional lets the profile panel show no picture at all; it only must not be
        // one loaded from the file.
        Assert.NotEqual(ProfilePicture.FileName, f.Host.Get<UserProfile>().profilePic!.Picture?.Name);

        // The next sign-in's picture (here written by hand) is read, not the old one remembered.
        File.WriteAllBytes(PicturePath, Flat(60, 60, Plum));
        f.Host.Get<UserProfile>().openprofilepanel();
        Assert.Equal(Plum, f.Host.Get<UserProfile>().profilePic!.Picture!.Bitmap.GetPixel(Side / 2, Side / 2));
        // Teal at the start and plum now. The look in between, with no file there, added no
        // decode.
        Assert.Equal(2, Cache(f).Decodes);
    }

    [Fact]
    public void A_file_replaced_by_another_program_is_noticed_at_the_next_look()
    {
        using var f = Lobby(Flat(40, 40, Teal));
        // Written beside the picture and then moved over it, as a careful program would do, so the
        // path never holds half a file. Both files are flat 40 x 40 pictures, which leaves little
        // but the content to tell them apart.
        string temp = PicturePath + ".new";
        File.WriteAllBytes(temp, Flat(40, 40, Plum));
        File.Move(temp, PicturePath, overwrite: true);

        f.Host.Get<UserProfile>().openprofilepanel();

        Assert.Equal(Plum, f.Host.Get<UserProfile>().profilePic!.Picture!.Bitmap.GetPixel(Side / 2, Side / 2));
        // The main menu has not looked again, so it keeps the teal copy: noticing a new file
        // neither repaints other places nor alters the picture already handed out.
        Assert.Equal(Teal, f.Launcher.profilePic!.Picture!.Bitmap.GetPixel(Side / 2, Side / 2));
        Assert.Equal(2, Cache(f).Decodes);
    }
}
