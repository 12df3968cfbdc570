using System.Collections;
using Tovarin.Game.Lobby;
using Tovarin.Platform.Diagnostics;
using Tovarin.Platform.Formatting;
using Tovarin.Platform.Media;
using Tovarin.Platform.Scenes;
using Tovarin.Platform.Storage;
using Tovarin.Platform.Timing;
using Tovarin.Platform.UI;

namespace Tovarin.Game.Economy;

/// <summary>
/// The fortune wheel: a spin costs a turn and <see cref="TurnCost"/> coins, turns the wheel for 4 s
/// onto one of 16 sectors drawn uniformly, and pays that sector's coins. Lives on the wheel panel, so
/// spinning, counting and the light show advance only while the panel is shown.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const float SpinSeconds = 4f;
    public const string SpinLabel = "Spin";
    public const string NoTurnsLabel = "Win 3 Games to Get 1 Turn";

    /// <summary>Coins of sector k (0 to 15): the wheel rests at −22.5 (k + 1) degrees modulo 360.</summary>
    public static IReadOnlyList<int> SectorAwards => Prices.WheelSectors;

    // One wait object per length: the light show and the routines allocate nothing as they run.
    private static readonly WaitForSeconds ChaseHold = new(0.08f);
    private static readonly WaitForSeconds StepHold = new(0.2f);
    private static readonly WaitForSeconds CoinGap = new(0.05f);
    private static readonly WaitForSeconds DeltaShown = new(1f);

    public List<Image> Bulbs = new();
    public Picture? pink;
    public Picture? green;
    public Launcher? launcher;
    public CoinAnimation? _coinAnimation;
    public AudioMangerOverall? audioMangerOverall;
    public bool _isStarted;
    public float[] _sectorsAngles = new float[16];
    public float _finalAngle;
    public float _startAngle;
    public float _currentLerpRotationTime;
    public Button? TurnButton;
    public Text? TurnButtonText;
    public Element? Circle;
    public Text? CoinsDeltaText;
    public Text? CurrentCoinsText;
    public int TurnCost = Prices.WheelTurnCost;
    public int PreviousCoinsAmount;

    // Set while this spin's award waits in the record under WheelAwardPending.
    private bool _awardRecorded;

    /// <summary>The award of the resting angle, or 0 for an angle no sector rests at.</summary>
    public static int AwardForAngle(float restingAngle)
    {
        for (int k = 0; k < 16; k++)
        {
            float a = 22.5f * (k + 1);
            if (-(1800f + a) % 360f == restingAngle)
                return SectorAwards[k];
        }
        return 0;
    }

    public static bool IsSectorAward(int coins)
    {
        for (int k = 0; k < SectorAwards.Count; k++)
        {
            if (SectorAwards[k] == coins)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Pays, once, the award of a spin that took its coins but never reached its end (the game was
    /// closed or the lobby left mid-spin). The lobby runs it when it becomes active, right after the
    /// first-start grant. Returns the coins paid, 0 when no spin was open.
    /// </summary>
    public static int SettleUnfinishedSpin(PreferenceStore prefs, ILog? log = null)
    {
        string key = PlayerRecord.WheelAwardPending.Key;
        if (!prefs.HasKey(key))
            return 0;
        int award = prefs.GetInt(key, 0);
        if (!IsSectorAward(award))
        {
            log?.Warn($"\"{key}\" holds {prefs.GetInt(key, int.MinValue)}, which no wheel sector pays; dropped it");
            prefs.DeleteKey(key);
            return 0;
        }
        // Owed: the spin that drew it is on disk; a failed save keeps it in memory for the next one.
        Wallet.Of(prefs).PaySpin(award, late: true);
        log?.Info($"paid the fortune-wheel award of {award} coins of a spin that did not finish");
        return award;
    }

    private int Balance => Prefs.GetInt(PlayerRecord.Coins.Key, 0);

    // While a spin's own movement or its count runs, the count shows the balance; otherwise the text
    // follows the record as it changes (a purchase, a video).
    private int _counts;
    private bool _moving;

    protected override void Awake()
    {
        PreviousCoinsAmount = Balance;
        SetText(CurrentCoinsText, NumberFormat.Plain(PreviousCoinsAmount));
    }

    protected override void OnDisable()
    {
        // Hiding the panel ends its routines, counts included.
        _counts = 0;
        Prefs.Changed -= FollowBalance;
    }

    protected override void OnDestroy() => Prefs.Changed -= FollowBalance;

    private void FollowBalance(PreferenceChange change)
    {
        if (change.Key != PlayerRecord.Coins.Key || _counts > 0 || _moving)
            return;
        PreviousCoinsAmount = Balance;
        SetText(CurrentCoinsText, NumberFormat.Plain(PreviousCoinsAmount));
    }

    protected override void OnEnable()
    {
        Prefs.Changed += FollowBalance;
        if (_counts == 0 && PreviousCoinsAmount != Balance)
        {
            PreviousCoinsAmount = Balance;
            SetText(CurrentCoinsText, NumberFormat.Plain(PreviousCoinsAmount));
        }
        SetText(TurnButtonText, Prefs.GetInt(PlayerRecord.SpinnerTurns.Key, 1) <= 0 ? NoTurnsLabel : SpinLabel);
        StartRoutine(AnimateBulb());
    }

    /// <summary>The spin button: starts a spin, or refuses it without a turn.</summary>
    public void TurnWheel()
    {
        if (Prefs.GetInt(PlayerRecord.SpinnerTurns.Key, 1) < 1)
        {
            Device.VibrateError();
            if (TurnButton != null)
                TurnButton.Interactable = false;
            SetText(TurnButtonText, NoTurnsLabel);
            return;
        }
        // The button is off in both cases; a press from code must not spin twice or overdraw.
        if (_isStarted || Balance < TurnCost)
        {
            Log.Info($"wheel: spin refused ({(_isStarted ? "a spin is running" : "fewer coins than " + TurnCost)})");
            return;
        }

        for (int i = 0; i < 16; i++)
            _sectorsAngles[i] = 22.5f * (i + 1);
        int k = Random.Range(0, 16);
        float a = _sectorsAngles[k];
        float finalAngle = -(a + 1800f);

        int before = Balance;
        // The drawn award is kept with the debit, so a spin cut short still pays at the next start.
        // Not on disk: no spin, no turn used, no coins taken.
        _moving = true;
        bool started = Wallet.Of(Prefs).StartSpin(TurnCost, AwardForAngle(finalAngle % 360f));
        _moving = false;
        if (!started)
        {
            SaveRefusal.Tell(Engine, "wheel: spin");
            return;
        }
        _currentLerpRotationTime = 0f;
        _isStarted = true;
        _finalAngle = finalAngle;
        PreviousCoinsAmount = before;
        audioMangerOverall?.SpinSoundPlay();
        _awardRecorded = true;
        StartRoutine(HideCoinsDelta());
        StartRoutine(UpdateCoinsAmount());
    }

    protected override void Update()
    {
        if (TurnButton != null)
        {
            bool off = _isStarted || Balance < TurnCost;
            TurnButton.Interactable = !off;
            if (TurnButton.Element.Graphic is Image image)
                image.Color = Rgba.White.WithAlpha(off ? 0.5f : 1f);
        }
        if (!_isStarted)
            return;

        _currentLerpRotationTime += Time.DeltaTime;
        if (_currentLerpRotationTime > SpinSeconds)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            GiveAwardByAngle();
            StartRoutine(HideCoinsDelta());
        }

        float t = _currentLerpRotationTime / SpinSeconds;
        float e = Math.Clamp(t * t * t * (t * (6f * t - 15f) + 10f), 0f, 1f);
        float angle = _startAngle + (_finalAngle - _startAngle) * e;
        // Negative angles turn clockwise on screen; the element's rotation is clockwise-positive.
        if (Circle != null)
            Circle.Rotation = -angle;
    }

    /// <summary>Pays the award of the angle the wheel rests at.</summary>
    public void GiveAwardByAngle() => RewardCoins(AwardForAngle(_startAngle));

    /// <summary>Credits the award (unless a lobby start already paid it) and shows it arriving.</summary>
    public void RewardCoins(int awardCoins)
    {
        string pending = PlayerRecord.WheelAwardPending.Key;
        if (_awardRecorded && !Prefs.HasKey(pending))
        {
            Log.Info($"wheel: the award of {awardCoins} coins was already paid at a lobby start");
        }
        else
        {
            // Owed: the spin is on disk with its award, so a failed save keeps the payment for the next one.
            _moving = true;
            Wallet.Of(Prefs).PaySpin(awardCoins);
            _moving = false;
        }
        _awardRecorded = false;
        if (CoinsDeltaText != null)
        {
            CoinsDeltaText.Value = "+" + NumberFormat.Plain(awardCoins);
            CoinsDeltaText.Element.SetActive(true);
        }
        StartRoutine(UpdateCoinsAmount());
        StartRoutine(coinAnim());
        audioMangerOverall?.CoinSoundPlay();
    }

    /// <summary>Counts the panel's balance to the record's over 0.5 s.</summary>
    public IEnumerator UpdateCoinsAmount()
    {
        _counts++;
        float elapsed = 0f;
        while (elapsed < 0.5f)
        {
            long from = PreviousCoinsAmount;
            double shown = from + (Balance - from) * Math.Min(1.0, 2.0 * elapsed);
            SetText(CurrentCoinsText, NumberFormat.Plain((long)Math.Floor(shown)));
            elapsed += Time.DeltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        PreviousCoinsAmount = Balance;
        SetText(CurrentCoinsText, NumberFormat.Plain(PreviousCoinsAmount));
        _counts = Math.Max(0, _counts - 1);
    }

    public IEnumerator HideCoinsDelta()
    {
        yield return DeltaShown;
        CoinsDeltaText?.Element.SetActive(false);
    }

    /// <summary>Nine coins, 0.05 s apart.</summary>
    public IEnumerator coinAnim()
    {
        yield return CoinGap;
        for (int i = 0; i < 9; i++)
        {
            _coinAnimation?.AnimateCoin();
            yield return CoinGap;
        }
    }

    /// <summary>The bulbs' light show: one cycle lasts 19.52 s and repeats while the panel is shown.</summary>
    public IEnumerator AnimateBulb()
    {
        while (true)
        {
            for (int pass = 0; pass < 2; pass++)
            {
                var colour = pass == 0 ? pink : green;
                for (int b = 0; b < Bulbs.Count; b++)
                {
                    Chase(b, colour);
                    yield return ChaseHold;
                }
                for (int f = 0; f < 3; f++)
                {
                    SetAll(colour);
                    Enableealllights();
                    yield return StepHold;
                    disablealllights();
                    yield return StepHold;
                }
                for (int b = Bulbs.Count - 1; b >= 0; b--)
                {
                    Chase(b, colour);
                    yield return ChaseHold;
                }
            }
            for (int r = 0; r < 10; r++)
            {
                for (int j = 0; j < 4; j++)
                {
                    Group(j, green);
                    yield return StepHold;
                }
            }
            for (int r = 0; r < 5; r++)
            {
                for (int j = 0; j < 4; j++)
                {
                    Group(j, pink);
                    yield return StepHold;
                }
            }
        }
    }

    public void disablealllights()
    {
        for (int i = 0; i < Bulbs.Count; i++)
            Bulbs[i].Element.SetActive(false);
    }

    public void Enableealllights()
    {
        for (int i = 0; i < Bulbs.Count; i++)
            Bulbs[i].Element.SetActive(true);
    }

    private void Chase(int bulb, Picture? colour)
    {
        disablealllights();
        Bulbs[bulb].Picture = colour;
        Bulbs[bulb].Element.SetActive(true);
    }

    private void SetAll(Picture? colour)
    {
        for (int i = 0; i < Bulbs.Count; i++)
            Bulbs[i].Picture = colour;
    }

    // Bulbs j, j + 4, j + 8 and j + 12.
    private void Group(int j, Picture? colour)
    {
        disablealllights();
        for (int b = j; b < 16 && b < Bulbs.Count; b += 4)
        {
            Bulbs[b].Picture = colour;
            Bulbs[b].Element.SetActive(true);
        }
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null)
            t.Value = value;
    }
}
