using System.Globalization;
using System.Text;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;

namespace Tovarin.Sdk.Account;

/// <summary>An account the chooser offers, as kept in the data folder.</summary>
internal sealed class StoredAccount
{
    public string Id { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string Email { get; set; } = "";
}

/// <summary>The remembered accounts in "account.json", the most recently used first, and the account picture.</summary>
internal sealed class AccountStore
{
    public const string FileName = "account.json";
    public const string PictureHost = "accounts.tovarin.local";
    /// <summary>
    /// Counted in text elements, not chars, so a letter with a combining accent counts as one.
    /// </summary>
    public const int NameLimit = 20;

    private readonly Engine _engine;
    private readonly List<StoredAccount> _accounts;

    public AccountStore(Engine engine)
    {
        _engine = engine;
        _accounts = Load(engine);
    }

    /// <summary>
    /// The live list, not a copy: Remember and Forget change what a holder of it sees.
    /// </summary>
    public IReadOnlyList<StoredAccount> Accounts => _accounts;

    public StoredAccount? MostRecent => _accounts.Count == 0 ? null : _accounts[0];

    /// <summary>The account of that name, new or known, made the most recent one.</summary>
    public StoredAccount Remember(string displayName)
    {
        // Half of a surrogate pair is no character: it becomes U+FFFD, which the name, the file and the
        // address can all hold.
        displayName = WholeCharacters(displayName);
        string id = StableId.FromName("11", displayName);
        var account = _accounts.Find(a => a.Id == id) ?? new StoredAccount
        {
            Id = id,
            DisplayName = displayName,
            Email = EmailFor(displayName),
        };
        _accounts.Remove(account);
        _accounts.Insert(0, account);
        Save();
        return account;
    }

    /// <summary>
    /// Matches by reference, so pass an instance obtained from this store. An account not in the
    /// list causes no write.
    /// </summary>
    public void Forget(StoredAccount account)
    {
        if (_accounts.Remove(account))
            Save();
    }

    /// <summary>The address the account's picture is downloaded from; the app itself answers it.</summary>
    public Uri PictureAddress(StoredAccount account)
    {
        _engine.Web.ServeLocally(PictureHost, ServePicture);
        return new Uri($"https://{PictureHost}/picture/{account.Id}.png");
    }

    // A generated 128 x 128 PNG for a known account id, else nothing.
    private byte[]? ServePicture(Uri address)
    {
        string file = Path.GetFileName(address.AbsolutePath);
        if (!file.EndsWith(".png", StringComparison.Ordinal))
            return null;
        // Drops the four characters of ".png", leaving the id that PictureAddress put in the path.
        string id = file[..^4];
        var account = _accounts.Find(a => a.Id == id);
        return account == null ? null : PictureCodec.EncodePng(ServiceArt.Avatar(_engine, 128, 128, account.Id));
    }

    private void Save() => SdkFiles.WriteJson(_engine, FileName, new AccountFile { Accounts = _accounts });

    private static List<StoredAccount> Load(Engine engine)
    {
        // A null result or a null list gives an empty store.
        var file = SdkFiles.ReadJson<AccountFile>(engine, FileName);
        var kept = new List<StoredAccount>();
        foreach (var a in file?.Accounts ?? new List<StoredAccount>())
        {
            // The null test comes first because a JSON array can hold null entries. Rejected
            // entries are left out in memory only; they leave the file at the next Save.
            if (a == null || string.IsNullOrWhiteSpace(a.DisplayName) || string.IsNullOrEmpty(a.Id) ||
                new StringInfo(a.DisplayName).LengthInTextElements > NameLimit || a.DisplayName.Any(char.IsControl))
            {
                engine.Log.Warn($"{FileName}: an account without a usable name or id is ignored");
                continue;
            }
            if (string.IsNullOrEmpty(a.Email))
                a.Email = EmailFor(a.DisplayName);
            kept.Add(a);
        }
        return kept;
    }

    private static string WholeCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
            sb.Append(rune.ToString());
        return sb.ToString();
    }

    private static string EmailFor(string name)
    {
        name = WholeCharacters(name);
        var sb = new StringBuilder();
        string decomposed;
        try
        {
            decomposed = name.Normalize(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
            // Code points the normaliser refuses (noncharacters among them) only lose their accents' split.
            decomposed = name;
        }
        foreach (char c in decomposed.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                sb.Append(c);
            else if (c == ' ' && sb.Length > 0 && sb[^1] != '.')
                sb.Append('.');
        }
        string local = sb.ToString().Trim('.');
        return (local.Length == 0 ? "player" : local) + "@tovarin.local";
    }

    private sealed class AccountFile
    {
        public List<StoredAccount> Accounts { get; set; } = new();
    }
}
