using CloudLibrary.Core;

namespace CloudLibrary;

/// <summary>A terms dialog waiting for its answer. Only the first answer counts.</summary>
public sealed class TosPrompt
{
    readonly Action<bool> answered;
    int done;

    internal TosPrompt(string title, string body, Action<bool> answered)
    {
        Title = title;
        Body = body;
        this.answered = answered;
    }

    public string Title { get; }
    public string Body { get; }
    public bool IsAnswered => Volatile.Read(ref done) != 0;

    /// <summary>The player pressed Accept (true) or Close (false).</summary>
    public void Answer(bool accepted)
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        answered(accepted);
    }
}

/// <summary>An advert on screen. Only the first end counts.</summary>
public sealed class AdvertPrompt
{
    readonly Action<bool> finished;
    int done;

    internal AdvertPrompt(string placement, bool rewarded, float durationSeconds, Action<bool> finished)
    {
        Placement = placement;
        Rewarded = rewarded;
        DurationSeconds = durationSeconds;
        this.finished = finished;
    }

    public string Placement { get; }
    public bool Rewarded { get; }
    public float DurationSeconds { get; }
    public bool IsFinished => Volatile.Read(ref done) != 0;

    /// <summary>The advert ended: played to its end (true) or closed early (false).</summary>
    public void Finish(bool playedToEnd)
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        finished(playedToEnd);
    }
}

/// <summary>
/// Shows what the simulated cloud puts on screen: the terms dialog and adverts, and opens web pages.
/// The composition root installs one (<see cref="SimulatedLibrary.Presenter"/>). It is called on the
/// thread that pumps the library, one terms dialog at a time; answers may come at any later time.
/// </summary>
public interface ICloudPresenter
{
    void ShowTos(TosPrompt prompt);
    void ShowAdvert(AdvertPrompt prompt);
    void OpenUrl(string url);
    /// <summary>Whether something of the cloud covers the screen and takes the pointer and keys.</summary>
    bool IsBlockingInput { get; }
}

/// <summary>
/// The presenter without a window: adverts play to their end at once (unless held), web pages are
/// recorded, and a terms dialog that the policy leaves to a person waits in <see cref="OpenDialogs"/>
/// for the test to answer.
/// </summary>
public sealed class HeadlessPresenter : ICloudPresenter
{
    readonly List<TosPrompt> dialogs = new();
    readonly List<AdvertPrompt> adverts = new();
    readonly List<string> urls = new();

    /// <summary>When set, adverts stay on until the test finishes them.</summary>
    public bool HoldAdverts { get; set; }

    public IReadOnlyList<TosPrompt> OpenDialogs
    {
        get { lock (dialogs) return dialogs.Where(d => !d.IsAnswered).ToList(); }
    }

    public IReadOnlyList<AdvertPrompt> OpenAdverts
    {
        get { lock (adverts) return adverts.Where(a => !a.IsFinished).ToList(); }
    }

    public IReadOnlyList<string> OpenedUrls
    {
        get { lock (urls) return urls.ToList(); }
    }

    public int DialogsShown { get; private set; }
    public int AdvertsShown { get; private set; }

    public bool IsBlockingInput => OpenDialogs.Count > 0 || OpenAdverts.Count > 0;

    public void ShowTos(TosPrompt prompt)
    {
        DialogsShown++;
        lock (dialogs) dialogs.Add(prompt);
    }

    public void ShowAdvert(AdvertPrompt prompt)
    {
        AdvertsShown++;
        if (!HoldAdverts)
        {
            prompt.Finish(true);
            return;
        }
        lock (adverts) adverts.Add(prompt);
    }

    public void OpenUrl(string url)
    {
        lock (urls) urls.Add(url);
    }
}
