/*
 * Fetches a picture over the web as a routine of this component and writes it to a path the caller
 * chooses, with PictureDownloads doing the checking, waiting and saving.
 */
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Web;

namespace Tovarin.Game.Services;

/// <summary>Downloads a picture address into a file. Nothing in the game calls it yet.</summary>
public sealed class DataSaveLoad : Component
{
    public Picture? profilepic;

    public void GoogledownloadImage(string url, string pathToSaveImage)
    {
        // An address that is not absolute http or https gives null, so no routine starts.
        if (PictureDownloads.Start(this, url) is { } download)
            StartRoutine(Google_downloadImage(download, pathToSaveImage));
    }

    public System.Collections.IEnumerator Google_downloadImage(Download download, string savePath) =>
        PictureDownloads.WaitAndSave(this, download, savePath, GooglesaveImage);

    public bool GooglesaveImage(string path, byte[] imageBytes) => PictureDownloads.Save(this, path, imageBytes);
}
