/// <summary>
/// The console's cloud-services page: test buttons for adverts, analytics and sessions, and the
/// driver's test switches. The player id is shown on the page only, never written to the log.
/// </summary>
public class DrDebugLumeno : Behavior
{
    public Button? showAdsButton;
    public Button? showInterstitialAdsButton;
    public Button? adsAvaiablityButton;
    public Button? analyticButton;
    public Button? registerNewSessionButton;
    public Button? restartSessionWithNewPlayer;
    public Toggle? forceFailAdToggle;
    public Toggle? forcePauseToggle;
    public Toggle? forceFailShowAd;
    public Toggle? debugToggle;
    public Toggle? disabeAdsToggle;
    public Button? printPlayerIDButton;
    /// <summary>Where the player id is shown.</summary>
    public Text? labelPlayerID;
    public Lumeno? lumeno;

    static readonly Color Green = new(0f, 1f, 0f, 1f), Red = new(1f, 0f, 0f, 1f), White = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// Stores the service, then wires each control that is assigned; a missing control is skipped.
    /// Listeners are added on each call, so a second call would make one press run its handler
    /// twice.
    /// </summary>
    public void Setup(Lumeno lumeno)
    {
        this.lumeno = lumeno;
        showAdsButton?.OnClick.AddListener(OnRewardAdButtonClick);
        showInterstitialAdsButton?.OnClick.AddListener(OnIntersitialAdButtonClick);
        adsAvaiablityButton?.OnClick.AddListener(OnAdsAvaiableButtonClick);
        analyticButton?.OnClick.AddListener(OnAnalyticsButtonClick);
        // The lambdas name this.lumeno on purpose: the parameter has the same name, and reading
        // the field at press time means a service replaced later is the one used.
        registerNewSessionButton?.OnClick.AddListener(() => this.lumeno?.ClearPlayerSession());
        restartSessionWithNewPlayer?.OnClick.AddListener(() => this.lumeno?.RegisterNewPlayer());
        forceFailAdToggle?.OnValueChanged.AddListener(OnForceFailAdResult);
        forcePauseToggle?.OnValueChanged.AddListener(OnPuaseValueChanged);
        forceFailShowAd?.OnValueChanged.AddListener(OnForceFailShowAdClick);
        debugToggle?.OnValueChanged.AddListener(v => this.lumeno?.SetDebug(v));
        // The switches are written to the service only when they change. Setup does not push their
        // starting positions, so the service keeps its own values until a toggle is used.
        disabeAdsToggle?.OnValueChanged.AddListener(v => { if (this.lumeno != null) this.lumeno.disableAds = v; });
        printPlayerIDButton?.OnClick.AddListener(OnPrintPlayerID);
    }

    /// <summary>Replaces only the normal colour of the button's colour set.</summary>
    public static void SetButtonColor(Button? button, Color color)
    {
        if (button == null) return;
        // The colour set is read, changed and assigned back, which leaves its highlighted, pressed
        // and disabled colours as they were.
        var block = button.Colors;
        block.NormalColor = color;
        button.Colors = block;
    }

    public void OnRewardAdButtonClick() => ShowAdOn(showAdsButton, Lumeno.rewardPlacement);

    public void OnIntersitialAdButtonClick() => ShowAdOn(showInterstitialAdsButton, Lumeno.levelStartPlacement);

    /// <summary>
    /// Shared by both advert buttons. The button turns white while the request is open, then the
    /// callback paints it green for Successfull and red for any other result. The callback captures
    /// the button it was given, so two requests running together each colour their own.
    /// </summary>
    void ShowAdOn(Button? button, string placement)
    {
        // Without a service nothing is requested, and the button keeps the colour of its last
        // result.
        if (lumeno == null) return;
        SetButtonColor(button, White);
        lumeno.ShowAd(placement, result => SetButtonColor(button, result == Lumeno.AdResult.Successfull ? Green : Red));
    }

    public void OnAdsAvaiableButtonClick()
    {
        if (lumeno == null) return;
        // Asks about the reward placement only; the answer says nothing about the level-start
        // adverts.
        bool available = lumeno.IsAdAvailable(Lumeno.rewardPlacement);
        SetButtonColor(adsAvaiablityButton, available ? Green : Red);
        // Just clicked, the button shows its selected tint rather than the normal one: the answer is written on it too.
        if (adsAvaiablityButton?.GetComponentInChildren<Text>() is { } label) label.Value = "Reward ad available? " + (available ? "yes" : "no");
    }

    public void OnAnalyticsButtonClick()
    {
        // Sends one test event with string, integer, float and boolean parameters. It goes through
        // the tracking class and not through lumeno, so it does not depend on the service being
        // set.
        QMCommon.Tracking.Track("DebugEvent")
            .AddParameter("DebugString", "SomeValue")
            .AddParameter("DebugInt", 1)
            .AddParameter("DebugFloat", 1.0f)
            .AddParameter("DebugBool", true)
            .AddParameter("DebugDubble", 2.0f)
            .Submit();
    }

    public void OnForceFailAdResult(bool value)
    {
        if (lumeno != null) lumeno.ForceFailAdResult = value;
    }

    public void OnPuaseValueChanged(bool value)
    {
        if (lumeno != null) lumeno.ForcePauseGame = value;
    }

    public void OnForceFailShowAdClick(bool value)
    {
        if (lumeno != null) lumeno.ForceFailShowAd = value;
    }

    public void OnPrintPlayerID()
    {
        // Checked together, because the id has no other output: without the label there is no
        // reason to fetch it.
        if (lumeno == null || labelPlayerID == null) return;
        var id = lumeno.GetPlayerID();
        // An empty id means there is no session, so the label says so instead of showing a bare
        // prefix.
        labelPlayerID.Value = id.Length > 0 ? "Player id: " + id : "No player session";
    }
}
