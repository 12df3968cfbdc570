/*
 * Holds who is signed in and moves that record to and from a JSON file through SdkFiles. Load
 * returns null for a file that is missing, unreadable or fails Problem, so callers see a usable
 * account or none.
 */
using System.Globalization;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Social;

/// <summary>The signed-in account, kept in the data folder so the sign-in holds across runs.</summary>
internal sealed class SocialAccount
{
    public const string FileName = "social-account.json";
    public const int NameLimit = 20;

    public string FirstName { get; set; } = "";
    public string UserId { get; set; } = "";
    public List<string> Permissions { get; set; } = new();

    public static SocialAccount? Load(Engine engine)
    {
        var account = SdkFiles.ReadJson<SocialAccount>(engine, FileName);
        if (account == null)
            return null;
        string? problem = account.Problem();
        if (problem != null)
        {
            engine.Log.Warn($"{FileName} is ignored: {problem}");
            return null;
        }
        // A "permissions": null in the file overwrites the initialiser's empty list, so it is
        // restored here.
        account.Permissions ??= new();
        return account;
    }

    public void Save(Engine engine) => SdkFiles.WriteJson(engine, FileName, this);

    public static void Forget(Engine engine) => SdkFiles.Delete(engine, FileName);

    private string? Problem()
    {
        if (string.IsNullOrWhiteSpace(FirstName))
            return "it names no first name";
        // Length is counted in text elements, so an emoji made of several chars counts as one
        // towards the limit of 20.
        if (new StringInfo(FirstName).LengthInTextElements > NameLimit || FirstName.Any(char.IsControl))
            return "its first name is not one the sign-in dialog could have taken";
        if (string.IsNullOrEmpty(UserId) || !UserId.All(char.IsAsciiDigit))
            return "its user id is not a number";
        return null;
    }
}
