using System.Collections;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Timing;
using Tovarin.Platform.Web;

namespace Tovarin.Game.Services;

/// <summary>
/// The download-and-save steps the account controller and <see cref="DataSaveLoad"/> share: fetch the
/// bytes of an http or https address and write them to a file through a temporary file and a rename.
/// </summary>
internal static class PictureDownloads
{
    public const string Saved = "Successful image saving";

    /// <summary>The download of <paramref name="url"/>, or null (with a log line) when it is not a web address.</summary>
    public static Download? Start(Component owner, string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            owner.Engine.Log.Info("Error: only http and https addresses are downloaded, not " + url);
            return null;
        }
        return owner.Engine.Web.Get(uri.AbsoluteUri);
    }

    public static IEnumerator WaitAndSave(Component owner, Download download, string savePath, Func<string, byte[], bool> save)
    {
        yield return new WaitUntil(() => download.IsDone);
        var log = owner.Engine.Log;
        if (download.Error != null || download.Bytes == null)
        {
            log.Info("Error: " + (download.Error ?? "the download brought nothing"));
            yield break;
        }
        // Said only once the file is really there.
        if (save(savePath, download.Bytes))
            log.Info(Saved);
    }

    /// <summary>Writes the file, creating its folder; a failure is logged and changes nothing else.</summary>
    public static bool Save(Component owner, string path, byte[] imageBytes)
    {
        string? failure = ProfilePicture.WriteFile(path, imageBytes);
        ProfilePictureCache.Of(owner.Engine).Forget(path);
        if (failure == null)
            return true;
        owner.Engine.Log.Warn($"Error: the image was not saved to {path}: {failure}");
        return false;
    }
}
