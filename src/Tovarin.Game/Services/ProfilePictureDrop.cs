using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Services;

/// <summary>
/// A PNG or JPEG dropped onto the window while the lobby shows becomes the profile picture: decoded by
/// content, cut to the middle square, scaled to 128 x 128 and saved as "Profilepic.jpg".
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
            thumb = ProfilePicture.SquareThumbnail(PictureCodec.LoadFile(path));
        }
        catch (PictureDecodeException e)
        {
            Log.Warn("dropped picture refused: " + e.Message);
            Device.ShowToast(Refused);
            return false;
        }
        string? failure = ProfilePicture.Save(Engine.DataFolder, thumb);
        if (failure != null)
        {
            Log.Warn("dropped picture not saved: " + failure);
            Device.ShowToast("The picture could not be saved");
            return false;
        }
        Log.Info($"profile picture taken from {path}");
        var picture = Picture.Whole(thumb, ProfilePicture.FileName);
        foreach (var image in Shows)
        {
            if (!image.IsDestroyed)
                image.Picture = picture;
        }
        Device.ShowToast(Accepted);
        return true;
    }
}
