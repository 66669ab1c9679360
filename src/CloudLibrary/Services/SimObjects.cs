/*
 * Defines the objects that stand behind the simulated library's handles: a session, the shared
 * pointers to it, the services made from it, and data records such as consents and players. They
 * refer to one another by nint handles, which Sim looks up in Lib.Objects. Lifetime runs through
 * Sim: a service holds one count on its session, its ReleaseContents gives that back through
 * Sim.Unref, and the last count to go releases the session's contents and removes it. Records are
 * copied with Clone, which leaves view handles out, and SimConsent.Drop releases such a handle for
 * its owner. The types take no lock themselves.
 */
using CloudLibrary.Core;

namespace CloudLibrary.Core;

internal sealed class SimVersion : SimRecord, IKind
{
    /// <summary>
    /// The static name serves code that has only the type, the Kind override code that holds an
    /// instance by its base class. Kind returns KindName so that the two cannot differ.
    /// </summary>
    public static string KindName => "Version";
    public override string Kind => KindName;
    public int Major, Minor, Revision, Hotfix;
    public string? Text;
    public override SimRecord Clone() => new SimVersion { Major = Major, Minor = Minor, Revision = Revision, Hotfix = Hotfix, Text = Text };
}

internal sealed class SimApplication : SimObject, IKind
{
    public static string KindName => "Application";
    public override string Kind => KindName;
}

internal sealed class SimParams : SimRecord, IKind
{
    public static string KindName => "IdentitySessionParameters";
    public override string Kind => KindName;
    /// <summary>
    /// Eight slots, index 0 to 7, null until set. The field is readonly but its elements are not.
    /// </summary>
    public readonly string?[] Values = new string?[8];
    public override SimRecord Clone()
    {
        // The new object brings its own array and only the string references are copied into it.
        // Sharing the array would let a change to one set of parameters show in the other.
        var c = new SimParams();
        Values.CopyTo(c.Values, 0);
        return c;
    }
}

/// <summary>An identity session: alive while any shared pointer or service made from it is.</summary>
internal sealed class SimSession : SimObject, IKind, IReleasable
{
    public static string KindName => "Session";
    public override string Kind => KindName;
    public required SimParams Params;
    public nint Failure, FindPlayers, NewSession, UpdateToken, AttachedTokenRequest;
    /// <summary>
    /// Starts at 0, so each holder has to be counted up; Sim.NewService does so for a service. With
    /// two services as the only holders it is 2: releasing one leaves 1 and the session stays,
    /// releasing the other reaches 0 and Sim.Unref removes it.
    /// </summary>
    public int Refs;
    /// <summary>
    /// Null while no player is set; Sim.PlayerOf turns that, and a handle that is no live session,
    /// into an empty string.
    /// </summary>
    public string? PlayerId;
    public nint PlayerHandle;
    public nint ParamsView;
    public ulong SessionId;
    public string AccessToken = "";
    public readonly SortedDictionary<string, string> ProfileFields = new(StringComparer.Ordinal);

    /// <summary>
    /// Sim.Unref calls this once the count has run out, before it takes the session out of
    /// Lib.Objects.
    /// </summary>
    public void ReleaseContents()
    {
        SimConsent.Drop(ref PlayerHandle);
        SimConsent.Drop(ref ParamsView);
    }
}

internal sealed class SimSessionSharedPtr : SimObject, IKind
{
    public static string KindName => "SessionSharedPtr";
    public override string Kind => KindName;
    public nint Session;
}

/// <summary>
/// Sim.SessionOf resolves this in two steps, from the pointer's handle to this object and from
/// Session to the SimSession. The class releases nothing itself, so code that deletes a pointer
/// must give back any count taken for it.
/// </summary>
internal sealed class SimIdentitySharedPtr : SimObject, IKind
{
    public static string KindName => "IdentitySessionBaseSharedPtr";
    public override string Kind => KindName;
    public nint Session;
}

internal sealed class SimPlayer : SimObject, IKind, IReleasable
{
    public static string KindName => "Player";
    public override string Kind => KindName;
    public string PlayerId = "";
    public nint Session;
    public nint Failure, Success;
    public nint NetworksView;
    /// <summary>Made by the caller (not the session's own): it keeps the session alive.</summary>
    public bool Owned;

    /// <summary>
    /// The session is let go only for an Owned player. A player that belongs to the session took no
    /// count, so calling Unref for it would lower the count with no matching rise and could end a
    /// session still in use.
    /// </summary>
    public void ReleaseContents()
    {
        SimConsent.Drop(ref NetworksView);
        if (Owned) Sim.Unref(Session);
    }
}

internal sealed class SimCredentials : SimRecord, IKind
{
    public static string KindName => "NetworkCredentials";
    public override string Kind => KindName;
    public int Provider;
    public string Credentials = "";
    public override SimRecord Clone() => new SimCredentials { Provider = Provider, Credentials = Credentials };
}

internal sealed class SimAccessToken : SimRecord, IKind
{
    public static string KindName => "AccessToken";
    public override string Kind => KindName;
    public string Token = "";
    public long ExpiresAtMs;
    public override SimRecord Clone() => new SimAccessToken { Token = Token, ExpiresAtMs = ExpiresAtMs };
}

/// <summary>A service made from a session: it keeps the session alive until it is deleted.</summary>
internal abstract class SimService : SimObject, IReleasable
{
    public nint Session;

    /// <summary>
    /// Gives back the count Sim.NewService took. An override must still call this one, or the
    /// session's count never reaches 0 and the session stays in Lib.Objects.
    /// </summary>
    public virtual void ReleaseContents() => Sim.Unref(Session);
}

internal sealed class SimAds : SimService, IKind
{
    public static string KindName => "Ads";
    public override string Kind => KindName;
    public nint SizeChanged, ActionInvoked, Renderer, StateChanged, NewContent, RewardResult;
    public nint StateHandler, SizeHandler, ActionHandler, RewardHandler, NewContentHandler;
    public readonly Dictionary<string, int> States = new(StringComparer.Ordinal);
}

internal sealed class SimAnalytics : SimService, IKind
{
    public static string KindName => "Analytics";
    public override string Kind => KindName;
}

internal sealed class SimConsents : SimService, IKind
{
    public static string KindName => "Consents";
    public override string Kind => KindName;
    public nint UpdateAnswerSuccess, GetConsentsSuccess, Error;
}

internal sealed class SimTosDialog : SimService, IKind
{
    public static string KindName => "TosDialog";
    public override string Kind => KindName;
    public nint InitSuccess, Dismissed, Error;
    /// <summary>
    /// 0 until the dialog is answered; Sim.Dismiss then sets 2 for accepted or 1 for declined,
    /// under Lib.Gate, and passes the same number to Dismissed.
    /// </summary>
    public int State;
}

internal sealed class SimSection : SimRecord, IKind
{
    public static string KindName => "Consents.Section";
    public override string Kind => KindName;
    public string? Id, Text, Locale, Url;
    public override SimRecord Clone() => new SimSection { Id = Id, Text = Text, Locale = Locale, Url = Url };
}

/// <summary>
/// A consent record. Its sections, properties and grants are its own data; a read of one hands out a
/// container the record owns (made afresh on every read, the one before released).
/// </summary>
internal sealed class SimConsent : SimRecord, IKind, IReleasable
{
    public static string KindName => "Consents.Consent";
    public override string Kind => KindName;
    public string? Id, Version;
    public int Answer;
    public long Modified;
    public List<SimSection> Sections = new();
    public SortedDictionary<string, string> Properties = new(StringComparer.Ordinal);
    public List<string> Grants = new();
    public nint SectionsView, PropertiesView, GrantsView;

    /// <summary>
    /// Sections are cloned one by one because their fields can change. The comparer is passed again
    /// since a SortedDictionary built without one would order strings by culture. The three views
    /// stay 0 in the copy: had it taken the handles too, both records would release the same
    /// containers.
    /// </summary>
    public override SimRecord Clone() => new SimConsent
    {
        Id = Id, Version = Version, Answer = Answer, Modified = Modified,
        Sections = Sections.Select(s => (SimSection)s.Clone()).ToList(),
        Properties = new SortedDictionary<string, string>(Properties, StringComparer.Ordinal),
        Grants = Grants.ToList(),
    };

    public void ReleaseContents()
    {
        Drop(ref SectionsView);
        Drop(ref PropertiesView);
        Drop(ref GrantsView);
    }

    /// <summary>
    /// Releases the handle in a field and sets the field to 0, so a second call does nothing.
    /// Taking it by ref is what lets the owner's field be cleared.
    /// </summary>
    public static void Drop(ref nint view)
    {
        if (view != 0)
        {
            // The type arguments only give a closed type through which to reach the static method;
            // views of other kinds, and a session's player, go through here too.
            RecordMap<int, SimConsent>.ReleaseElement(view);
            view = 0;
        }
    }
}

internal sealed class SimConsentItems : RecordVector<SimConsent>, IKind
{
    public static string KindName => "ConsentItems";
    public override string Kind => KindName;
}

internal sealed class SimConsentSections : RecordVector<SimSection>, IKind
{
    public static string KindName => "ConsentSections";
    public override string Kind => KindName;
}

internal sealed class SimOtherPlayer : SimRecord, IKind, IReleasable
{
    public static string KindName => "OtherPlayer";
    public override string Kind => KindName;
    public string PlayerId = "";
    public SortedDictionary<string, string> Public = new(StringComparer.Ordinal);
    public SortedDictionary<int, string> Networks = new();
    public nint DataView, NetworksView;
    /// <summary>
    /// Both maps are copied, so the clone can be changed alone, and its two views start at 0
    /// because the handles belong to the source record.
    /// </summary>
    public override SimRecord Clone() => new SimOtherPlayer { PlayerId = PlayerId, Public = new(Public, StringComparer.Ordinal), Networks = new(Networks) };

    public void ReleaseContents()
    {
        SimConsent.Drop(ref DataView);
        SimConsent.Drop(ref NetworksView);
    }
}

internal sealed class SimOtherPlayerDict : RecordMap<string, SimOtherPlayer>, IKind
{
    /// <summary>
    /// Ordinal keys are compared by character code, so ids that differ only in case, such as "ab"
    /// and "AB", are two entries.
    /// </summary>
    public SimOtherPlayerDict() : base(StringComparer.Ordinal) { }
    public static string KindName => "OtherPlayerDict";
    public override string Kind => KindName;
}

/// <summary>
/// Not a SimService: it holds no session, so making or deleting one leaves session counts alone.
/// </summary>
internal sealed class SimPrivacyWeb : SimObject, IKind
{
    public static string KindName => "PrivacyWeb";
    public override string Kind => KindName;
}
