/*
 * Keeps one terms prompt and one current advert in fields, queues further adverts, and mirrors
 * that state into an overlay built on first use. ShowTos and ShowAdvert set the state, get the
 * overlay from Ensure, fill in its texts and let Refresh choose which panels show. The overlay's
 * Update calls Tick, which runs the countdown and reads the keys; keys and buttons both end in
 * Answer or EndAdvert. Those two clear the state before they call the prompt back, so a callback
 * can ask for the next dialog or advert. OpenUrl uses none of this state.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace CloudLibrary;

/// <summary>
/// The presenter in the game's window: the terms dialog and adverts drawn with the engine's UI on a
/// canvas above every other, kept across scene loads, running on real time (so at time scale 0 too).
/// A full-screen backdrop catches the pointer, so the event system reports the pointer as over the UI
/// and no tap reaches the game. Return accepts the dialog and Escape closes it (or an advert).
/// Web pages open in the system browser.
/// </summary>
public sealed class WindowPresenter : ICloudPresenter
{
    /// <summary>Above the game's own canvases.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// Adverts asked for while another is current, shown in the order of the calls. EndAdvert takes
    /// out the next one, so between calls the queue holds something only while advert is set.
    /// </summary>
    readonly Queue<AdvertPrompt> adverts = new();
    Overlay? overlay;
    TosPrompt? dialog;
    AdvertPrompt? advert;
    /// <summary>
    /// Real time at which the current advert began; it means something only while advert is set.
    /// </summary>
    float advertStart;

    /// <summary>The objects on screen (tests press their buttons through the engine's input).</summary>
    public Button? AcceptButton => Live()?.Accept;
    public Button? CloseButton => Live()?.Close;
    public Button? AdvertCloseButton => Live()?.AdClose;
    public Text? CountdownText => Live()?.Countdown;

    /// <summary>
    /// Follows the prompts, not the overlay's objects: it turns true as soon as a prompt is stored,
    /// and a prompt's callback already sees its own prompt gone.
    /// </summary>
    public bool IsBlockingInput => dialog != null || advert != null;

    /// <summary>Web pages go here; by default the system browser, started with the address as one argument.</summary>
    public Action<string> UrlOpener { get; set; } = OpenInBrowser;

    public void ShowTos(TosPrompt prompt)
    {
        dialog = prompt;
        var o = Ensure();
        o.Title.Value = prompt.Title;
        o.Body.Value = prompt.Body;
        // Ensure refreshes only when it builds; an overlay that already exists needs this call to
        // show the dialog.
        Refresh();
    }

    public void ShowAdvert(AdvertPrompt prompt)
    {
        if (advert != null)
        {
            adverts.Enqueue(prompt);
            return;
        }
        StartAdvert(prompt);
    }

    public void OpenUrl(string url) => UrlOpener(url);

    void StartAdvert(AdvertPrompt prompt)
    {
        advert = prompt;
        advertStart = Time.RealtimeSinceStartup;
        var o = Ensure();
        o.AdTitle.Value = prompt.Rewarded ? "Rewarded advert" : "Advert";
        o.AdPlacement.Value = prompt.Placement;
        Refresh();
    }

    void Answer(bool accepted)
    {
        var d = dialog;
        // Cleared before the callback below, so a prompt shown from inside that callback is not
        // wiped out afterwards.
        dialog = null;
        Refresh();
        d?.Answer(accepted);
    }

    void EndAdvert(bool playedToEnd)
    {
        var a = advert;
        advert = null;
        // The next advert starts before the finished one reports back, so an advert requested in
        // that callback queues behind those already waiting, or starts at once if none is left.
        if (adverts.Count > 0) StartAdvert(adverts.Dequeue());
        else Refresh();
        a?.Finish(playedToEnd);
    }

    void Tick()
    {
        // While an advert covers the dialog, the dialog's keys are ignored, so Escape then applies
        // to the advert alone.
        if (dialog != null && advert == null)
        {
            if (Input.GetKeyDown(KeyCode.Return)) Answer(true);
            else if (Input.GetKeyDown(KeyCode.Escape)) Answer(false);
        }
        if (advert is { } a && overlay != null)
        {
            // With a duration of 5 s, a start at 100.0 and the clock at 102.3, 2.7 s are left and
            // the label reads 3. Rounding up means the label never shows 0, because at 0 or below
            // the advert ends instead.
            float left = a.DurationSeconds - (Time.RealtimeSinceStartup - advertStart);
            if (left <= 0f)
            {
                EndAdvert(true);
                // EndAdvert may have started a queued advert, so going on would write the ended
                // advert's time into its label.
                return;
            }
            overlay.Countdown.Value = a.Rewarded
                ? "Reward in " + MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture) + " s"
                : MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture) + " s";
            // Escape counts a plain advert as played to its end, but a rewarded one as broken off.
            if (Input.GetKeyDown(KeyCode.Escape)) EndAdvert(!a.Rewarded);
        }
    }

    void Refresh()
    {
        if (overlay == null) return;
        // An advert takes precedence: a dialog that is pending at the same time stays hidden and
        // reappears when the last queued advert ends.
        overlay.DialogRoot.SetActive(dialog != null && advert == null);
        overlay.AdvertRoot.SetActive(advert != null);
        overlay.Root.SetActive(dialog != null || advert != null);
    }

    /// <summary>
    /// Null before the first prompt and after the overlay is destroyed; the public button and label
    /// properties then give null too.
    /// </summary>
    Parts? Live() => overlay != null && overlay.IsAlive ? overlay.Parts : null;

    Overlay Ensure()
    {
        // Reuses the living overlay; if it has been destroyed, a new one is built below and
        // replaces it.
        if (overlay != null && overlay.IsAlive) return overlay;
        UiFactory.EventSystem();
        var canvas = UiFactory.Canvas("Cloud Overlay", sortingOrder: SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.SceneObject);
        var root = canvas.RectTransform;

        // The backdrop catches every pointer press that is not on a button of ours.
        var backdrop = UiFactory.Panel("Backdrop", root, new Color(0f, 0f, 0f, 0.6f));
        UiFactory.Stretch(backdrop.RectTransform);

        // Both panels are children of the backdrop, so switching the backdrop off hides everything
        // at once.
        var dialogPanel = UiFactory.Panel("Terms Dialog", backdrop.RectTransform, UiTheme.Panel, UiSprite.RoundedRect);
        UiFactory.Place(dialogPanel.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 400));
        var title = UiFactory.Label("Title", dialogPanel.RectTransform, "", 40, Color.White);
        title.FontStyle = FontStyle.Bold;
        UiFactory.Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(580, 56));
        var body = UiFactory.Label("Body", dialogPanel.RectTransform, "", 24, UiTheme.Text);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        UiFactory.Place(body.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 170));
        var accept = UiFactory.Button("Accept", dialogPanel.RectTransform, "Accept", new Vector2(240, 64), 28);
        UiFactory.Place(accept.RectTransform, new Vector2(0.5f, 0f), new Vector2(130, 60), new Vector2(240, 64));
        var close = UiFactory.Button("Close", dialogPanel.RectTransform, "Close", new Vector2(240, 64), 28, Color.FromHex("#3A4354"));
        UiFactory.Place(close.RectTransform, new Vector2(0.5f, 0f), new Vector2(-130, 60), new Vector2(240, 64));

        var advertPanel = UiFactory.Panel("Advert", backdrop.RectTransform, Color.FromHex("#1B2838"));
        UiFactory.Stretch(advertPanel.RectTransform, 40f);
        var adTitle = UiFactory.Label("Advert Title", advertPanel.RectTransform, "", 48, Color.FromHex("#FFD23F"));
        adTitle.FontStyle = FontStyle.Bold;
        UiFactory.Place(adTitle.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 70));
        var adPlacement = UiFactory.Label("Placement", advertPanel.RectTransform, "", 24, UiTheme.MutedText);
        UiFactory.Place(adPlacement.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 40));
        var countdown = UiFactory.Label("Countdown", advertPanel.RectTransform, "", 36, Color.White);
        UiFactory.Place(countdown.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(600, 50));
        var adClose = UiFactory.Button("Close Advert", advertPanel.RectTransform, "X", new Vector2(64, 64), 30, Color.FromHex("#C0443D"));
        UiFactory.Place(adClose.RectTransform, new Vector2(1f, 1f), new Vector2(-50, -50), new Vector2(64, 64));

        accept.OnClick.AddListener(() => Answer(true));
        close.OnClick.AddListener(() => Answer(false));
        adClose.OnClick.AddListener(() =>
        {
            // Closing a rewarded advert before its end gives up the reward.
            if (advert is { } a) EndAdvert(!a.Rewarded);
        });

        // The hook sits on the canvas object, while Refresh switches only the backdrop and the
        // panels beneath it.
        overlay = canvas.SceneObject.AddComponent<Overlay>();
        overlay.Presenter = this;
        overlay.Parts = new Parts(accept, close, adClose, countdown);
        overlay.Root = backdrop.SceneObject;
        overlay.DialogRoot = dialogPanel.SceneObject;
        overlay.AdvertRoot = advertPanel.SceneObject;
        overlay.Title = title;
        overlay.Body = body;
        overlay.AdTitle = adTitle;
        overlay.AdPlacement = adPlacement;
        overlay.Countdown = countdown;
        // Has to come after the assignments above, since Refresh reads the three root objects.
        Refresh();
        return overlay;
    }

    public sealed record Parts(Button Accept, Button Close, Button AdClose, Text Countdown);

    /// <summary>The overlay's per-frame hook: the countdown on real time and the keys.</summary>
    sealed class Overlay : Behavior
    {
        /// <summary>
        /// Ensure fills these fields straight after adding the component; Update relies on
        /// Presenter being set.
        /// </summary>
        public WindowPresenter Presenter = null!;
        public Parts Parts = null!;
        public SceneObject Root = null!, DialogRoot = null!, AdvertRoot = null!;
        public Text Title = null!, Body = null!, AdTitle = null!, AdPlacement = null!, Countdown = null!;

        public override void Update() => Presenter.Tick();
    }

    static void OpenInBrowser(string url)
    {
        // Only absolute http and https addresses pass; a relative path or a file: address is
        // logged and dropped.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("[CloudLibrary] not a web address, not opened: " + url);
            return;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            // The address is one argument of the opener: no shell ever reads it.
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(u.AbsoluteUri);
            // Disposing releases only the handle to the started process; the opener keeps running.
            using var p = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing opener program ends up here as a warning, so the caller sees no exception.
            Log.Warning($"[CloudLibrary] cannot open the browser ({opener}): {e.Message}");
        }
    }
}
