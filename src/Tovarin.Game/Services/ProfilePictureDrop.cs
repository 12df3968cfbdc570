using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Services;

/// <summary>
/// A PNG or JPEG dropped onto the window while the lobby shows becomes the profile picture: decoded by
/// content straight to its middle square at the shown size (the whole picture is never held), saved as
/// "Profilepic.jpg", and shown at once by every place that shows the picture.
/// </summary>
public sealed class ProfilePictureDrop : Component
{
    public const string Refused = "That file is not a picture we can use. Drop a PNG or JPEG.";
    public const string Accepted = "Profile picture updated";

    /// <summary>Every image that shows the player's picture; each gets the new one at once.</summary>
    public List<Image> Shows = new();

    protected override void Update()
    {
        var dropped = Input.DroppedFiles;
        if (dropped.Count > 0)
            Take(dropped[0]);
    }

    /// <summary>Makes the file the profile picture; true when it did.</summary>
    public bool Take(string path)
    {
        Bitmap thumb;
        try
        {
            thumb = PictureCodec.LoadSquare(path, ProfilePicture.ShownSide);
        }
        catch (PictureDecodeException e)
        {
            Log.Warn("dropped picture refused: " + e.Message);
            Device.ShowToast(Refused);
            return false;
        }
        var cache = ProfilePictureCache.Of(Engine);
        string? failure = ProfilePicture.Save(Engine.DataFolder, thumb);
        if (failure != null)
        {
            cache.Forget();
            Log.Warn("dropped picture not saved: " + failure);
            Device.ShowToast("The picture could not be saved");
            return false;
        }
        Log.Info($"profile picture taken from {path}");
        // Saved square, shown round.
        var picture = Picture.Whole(ProfilePicture.RoundOff(thumb), ProfilePicture.FileName);
        // What was just saved is this picture: no place needs to decode the file again.
        cache.Remember(ProfilePicture.PathIn(Engine.DataFolder), picture);
        foreach (var image in Shows)
        {
            if (!image.IsDestroyed)
                image.Picture = picture;
        }
        Device.ShowToast(Accepted);
        return true;
    }
}
