using Tovarin.Game.Services;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Lobby;

/// <summary>The guest's name entry: stores the typed name as the player's name and opens the main menu.</summary>
public sealed class PlayerNameInputField : Component
{
    public const string EmptyName = "Please Write Your Name";

    public Launcher? launcher;
    public const string playerNamePrefKey = "PlayerName";
    public InputField? _inputField;

    protected override void OnEnable() => AdsManager.Of(Engine)?.ShowAdaptiveBannerTop();

    protected override void OnDisable() => AdsManager.Of(Engine)?.HideBannersOnClosing();

    protected override void Start()
    {
        _inputField = Element.GetComponentInChildren<InputField>();
        if (_inputField != null && Prefs.HasKey(playerNamePrefKey))
            _inputField.Text = Prefs.GetString(playerNamePrefKey, "");
    }

    // Return confirms, as the confirm button does, while the name entry shows.
    protected override void Update()
    {
        if (Input.GetKeyDown(Tovarin.Platform.Input.Key.Return))
            setname();
    }

    /// <summary>
    /// Stores the value without touching the panels; null or empty is only logged, so the name
    /// already stored survives.
    /// </summary>
    public void SetPlayerName(string value)
    {
        if (string.IsNullOrEmpty(value))
        {
            Log.Warn("Player Name is null or empty");
            return;
        }
        Prefs.SetString(playerNamePrefKey, value);
    }

    /// <summary>Confirms the name: any non-empty text is kept as typed, spaces included.</summary>
    public void setname()
    {
        // A missing field counts as an empty name and takes the error branch.
        string text = _inputField?.Text ?? "";
        if (text != "")
        {
            Prefs.SetString(playerNamePrefKey, text);
            launcher?.namePanel?.SetActive(false);
            launcher?.Modeselectpanel?.SetActive(true);
        }
        else
        {
            Device.VibrateError();
            Device.ShowToast(EmptyName);
        }
    }
}
