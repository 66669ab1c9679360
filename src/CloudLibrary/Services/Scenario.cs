using System.Text.Json;
using System.Text.Json.Serialization;
using CloudLibrary.Core;

namespace CloudLibrary;

/// <summary>How the terms dialog is answered.</summary>
public enum TosPolicy
{
    /// <summary>The presenter shows the dialog and a person answers it.</summary>
    Interactive,
    /// <summary>Every dialog is accepted at once.</summary>
    AutoAccept,
    /// <summary>The first <see cref="CloudScenario.DeclinesBeforeAccept"/> dialogs are closed, then they are accepted.</summary>
    DeclineThenAccept,
    /// <summary>Every dialog is closed without accepting.</summary>
    NeverAccept,
    /// <summary>The platform has no dialog: it is reported unsupported and closes at once.</summary>
    Unsupported,
}

/// <summary>How a shown advert ends.</summary>
public enum AdOutcome
{
    /// <summary>The reward is confirmed (or, for an interstitial, it is hidden).</summary>
    Confirmed,
    /// <summary>The reward is reported completed, then confirmed.</summary>
    CompletedThenConfirmed,
    Canceled,
    Failed,
    /// <summary>The advert goes away without any reward result.</summary>
    HiddenWithoutResult,
    /// <summary>The advert goes away first, then its reward is confirmed.</summary>
    HiddenThenConfirmed,
}

/// <summary>One advert placement of the simulation.</summary>
public sealed class AdPlacementScenario
{
    /// <summary>Whether an advert is loaded for the placement (it reads Ready when added).</summary>
    public bool Filled { get; set; } = true;
    /// <summary>What <c>Show</c> answers when the placement is ready.</summary>
    public bool ShowReturns { get; set; } = true;
    public AdOutcome Outcome { get; set; } = AdOutcome.Confirmed;
    /// <summary>How long the advert plays, in real seconds (the presenter counts it down).</summary>
    public float DurationSeconds { get; set; } = 5f;
}

/// <summary>What a player does in the erasure dialog when nobody is asked.</summary>
public enum ErasureChoice
{
    Close,
    RequestErasure,
    CancelErasure,
}

/// <summary>One consent the library asks for.</summary>
public sealed record ConsentScenario(string Id, string Version);

/// <summary>
/// The simulated cloud's world: what the network answers and how its dialogs and adverts behave. A
/// composition root may load it from designer data (<see cref="Load"/>); tests change it directly.
/// Scripted one-off answers of single operations live in <see cref="LibraryScript"/>.
/// </summary>
public static class CloudScenario
{
    static readonly Queue<ScriptedAnswer> sessionStarts = new();
    static readonly Dictionary<string, AdPlacementScenario> placements = new(StringComparer.Ordinal);

    /// <summary>Every network operation fails (session starts with a network failure, the services with their network error).</summary>
    public static bool Offline { get; set; }

    /// <summary>Real milliseconds before an answer is delivered (on top of the next pump).</summary>
    public static double LatencyMs { get; set; }

    public static TosPolicy TosPolicy { get; set; } = TosPolicy.AutoAccept;

    public static int DeclinesBeforeAccept { get; set; }

    /// <summary>The consents asked for, in order.</summary>
    public static List<ConsentScenario> Consents { get; } = [new("tos", "1")];

    /// <summary>The address the privacy page opens.</summary>
    public static string PrivacyPageUrl { get; set; } = "https://privacy.nimbra.invalid/";

    /// <summary>What the remote configuration holds (passed through unparsed) and its signature.</summary>
    public static string RemoteConfigJson { get; set; } = "{}";
    public static string RemoteConfigSignature { get; set; } = "unsigned";

    /// <summary>How many times the next storage write meets a conflict before it is decided.</summary>
    public static int StorageConflicts { get; set; }

    /// <summary>Real milliseconds from an erasure request to its start, and from its start to its end.</summary>
    public static long ErasureDelayMs { get; set; } = 3000;
    public static long ErasureRunMs { get; set; } = 1000;

    /// <summary>Whether the platform offers the erasure dialog, and what a non-interactive player does in it.</summary>
    public static bool ErasureDialogSupported { get; set; } = true;
    public static ErasureChoice ErasureDialogChoice { get; set; } = ErasureChoice.Close;

    /// <summary>
    /// Constructor entry points the library refuses, by stub name ("new_Consents"; "new_TosDialog"
    /// refuses every overload, "new_TosDialog_1" only that one): each reports an invalid-operation
    /// error to its caller and makes nothing.
    /// </summary>
    public static HashSet<string> RefusedConstructors { get; } = new(StringComparer.Ordinal);

    internal static bool RefusesConstructor(string export)
    {
        var stub = export.StartsWith(Abi.EntryPoint.Prefix, StringComparison.Ordinal) ? export[Abi.EntryPoint.Prefix.Length..] : export;
        lock (Lib.Gate)
        {
            if (RefusedConstructors.Count == 0) return false;
            if (RefusedConstructors.Contains(stub)) return true;
            int cut = stub.LastIndexOf('_');
            return cut > 0 && int.TryParse(stub.AsSpan(cut + 1), out _) && RefusedConstructors.Contains(stub[..cut]);
        }
    }

    /// <summary>Answers of the next session starts, whichever road (register or restore), one per start.</summary>
    public static void EnqueueSessionStart(ScriptedAnswer answer)
    {
        lock (Lib.Gate) sessionStarts.Enqueue(answer);
    }

    /// <summary>The placement's behaviour; placements not set up are filled and confirm.</summary>
    public static AdPlacementScenario Placement(string placement)
    {
        lock (Lib.Gate)
        {
            if (!placements.TryGetValue(placement, out var p)) placements[placement] = p = new AdPlacementScenario();
            return p;
        }
    }

    /// <summary>Back to the defaults: online, no latency, auto-accept, one consent "tos" version "1", every placement filled.</summary>
    public static void Reset()
    {
        lock (Lib.Gate)
        {
            Offline = false;
            LatencyMs = 0;
            TosPolicy = TosPolicy.AutoAccept;
            DeclinesBeforeAccept = 0;
            Consents.Clear();
            Consents.Add(new ConsentScenario("tos", "1"));
            sessionStarts.Clear();
            placements.Clear();
            PrivacyPageUrl = "https://privacy.nimbra.invalid/";
            RemoteConfigJson = "{}";
            RemoteConfigSignature = "unsigned";
            StorageConflicts = 0;
            RefusedConstructors.Clear();
            ErasureDelayMs = 3000;
            ErasureRunMs = 1000;
            ErasureDialogSupported = true;
            ErasureDialogChoice = ErasureChoice.Close;
            AssetCatalogue.ResetOffered();
            Sim.ResetRuntime();
        }
    }

    internal static ScriptedAnswer NextSessionStart(string operation)
    {
        lock (Lib.Gate) return sessionStarts.Count > 0 ? sessionStarts.Dequeue() : LibraryScript.Next(operation);
    }

    /// <summary>Designer data of a scenario (every field optional).</summary>
    public sealed class Data
    {
        public bool? Offline { get; set; }
        public double? LatencyMs { get; set; }
        public TosPolicy? TosPolicy { get; set; }
        public int? DeclinesBeforeAccept { get; set; }
        public List<ConsentScenario>? Consents { get; set; }
        public Dictionary<string, AdPlacementScenario>? Placements { get; set; }
        public string? PrivacyPageUrl { get; set; }
        public List<string>? RefuseConstructors { get; set; }
    }

    static readonly JsonSerializerOptions json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The longest latency a scenario may ask for: beyond it every answer would come after the driver gave up on it.</summary>
    public const double MaxLatencyMs = 60_000;

    /// <summary>
    /// Applies a scenario written as JSON; a malformed one is an error naming what is wrong. Keys this
    /// build does not know (misspelt, or cased otherwise than "latencyMs") would silently change
    /// nothing, and a latency out of range or a consent without its id and version would hang or
    /// skip the terms: each is warned about in the log and left out, the rest applies. Answers the warnings.
    /// </summary>
    public static IReadOnlyList<string> Load(string jsonText)
    {
        var d = JsonSerializer.Deserialize<Data>(jsonText, json) ?? throw new FormatException("the cloud scenario is empty");
        var warnings = new List<string>();
        using (var doc = JsonDocument.Parse(jsonText, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip }))
        {
            UnknownKeys(doc.RootElement, typeof(Data), "", warnings);
            if (doc.RootElement.TryGetProperty("placements", out var ps) && ps.ValueKind == JsonValueKind.Object)
                foreach (var p in ps.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.Object) UnknownKeys(p.Value, typeof(AdPlacementScenario), "placements." + p.Name + ".", warnings);
        }
        if (d.LatencyMs is { } latency && !(latency >= 0 && latency <= MaxLatencyMs))
        {
            warnings.Add($"\"latencyMs\": {latency.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not between 0 and {MaxLatencyMs} ms; ignored");
            d.LatencyMs = null;
        }
        if (d.Consents != null && d.Consents.Any(c => c == null || string.IsNullOrWhiteSpace(c.Id) || c.Version == null))
        {
            warnings.Add("\"consents\": every entry needs an \"id\" and a \"version\"; the list is ignored and the default consents stay");
            d.Consents = null;
        }
        lock (Lib.Gate)
        {
            if (d.Offline is { } off) Offline = off;
            if (d.LatencyMs is { } l) LatencyMs = l;
            if (d.TosPolicy is { } p) TosPolicy = p;
            if (d.DeclinesBeforeAccept is { } n) DeclinesBeforeAccept = Math.Max(0, n);
            if (d.Consents != null)
            {
                Consents.Clear();
                Consents.AddRange(d.Consents);
            }
            if (d.Placements != null)
            {
                foreach (var (k, v) in d.Placements)
                    if (v != null) placements[k] = v;
            }
            if (!string.IsNullOrWhiteSpace(d.PrivacyPageUrl)) PrivacyPageUrl = d.PrivacyPageUrl;
            if (d.RefuseConstructors != null) RefusedConstructors.UnionWith(d.RefuseConstructors);
        }
        foreach (var w in warnings) Engine.Log.Warning("[CloudLibrary] cloud scenario: " + w);
        return warnings;
    }

    /// <summary>Names each member of <paramref name="o"/> that is not a property of <paramref name="shape"/> as written in a scenario.</summary>
    static void UnknownKeys(JsonElement o, Type shape, string prefix, List<string> warnings)
    {
        if (o.ValueKind != JsonValueKind.Object) return;
        var known = shape.GetProperties().Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name)).ToList();
        foreach (var member in o.EnumerateObject())
        {
            if (known.Contains(member.Name, StringComparer.Ordinal)) continue;
            var near = known.FirstOrDefault(k => string.Equals(k, member.Name, StringComparison.OrdinalIgnoreCase));
            warnings.Add(near != null
                ? $"\"{prefix}{member.Name}\" is not a key: keys are case-sensitive, did you mean \"{prefix}{near}\"? ignored"
                : $"\"{prefix}{member.Name}\" is not a key of the scenario; ignored");
        }
    }
}
