/*
 * Serves the consent catalogue to native callers, records the players' answers and runs the terms
 * dialog. GetConsents merges the scenario's catalogue with the answers in CloudStore, and
 * UpdateAnswer writes those answers, so what one stores the other reads. Both, like the dialog's
 * Initialize, choose an offline or scripted answer under Lib.Gate and hand Sim.Answer the
 * continuations that call the pointers set by director_connect. The record exports edit single
 * consents and sections through handles and give out copies, not the inner collections. The two
 * list classes at the end forward to the shared Vectors code through the aliases CI and CS.
 */
using System.Runtime.InteropServices;
using CloudLibrary.Core;
using CI = CloudLibrary.Core.Vectors<CloudLibrary.Core.SimConsentItems, nint>;
using CS = CloudLibrary.Core.Vectors<CloudLibrary.Core.SimConsentSections, nint>;

namespace CloudLibrary.Exports;

/// <summary>
/// Consents: the catalogue of the scenario with the answers the player gave (kept in the store, per
/// player). A stored answer for another version reads Obsolete. Fetched records are handed over in a
/// list that lives for the callback only.
/// </summary>
[NativeExports]
internal static unsafe class ConsentsExports
{
    /// <summary>
    /// GetConsents works out NotAnswered and Obsolete by itself when no answer is stored or its
    /// version differs; otherwise it passes on the number that UpdateAnswer stored.
    /// </summary>
    public const int NotAnswered = 0, Obsolete = 1, Yes = 2, No = 3;
    /// <summary>
    /// Codes for the error callback. Zero is a real error here, so native code must not read it as
    /// success.
    /// </summary>
    public const int NetworkError = 0, InvalidParameters = 1, OtherError = 2;

    static SimConsents? Self(nint self) => Lib.Get<SimConsents>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_Consents(nint session) { lock (Lib.Gate) try { return Sim.NewService(new SimConsents(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Consents(nint self) { lock (Lib.Gate) try { Lib.Delete<SimConsents>(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Connect before starting a request: the continuations read these fields on delivery, and what
    /// is stored by then is what gets called.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Consents_director_connect(nint self, nint updateAnswerSuccess, nint getConsentsSuccess, nint error)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } c) return;
            c.UpdateAnswerSuccess = updateAnswerSuccess; c.GetConsentsSuccess = getConsentsSuccess; c.Error = error;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_Consents_GetConsents(nint self, byte* locale, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } c) return;
            // A null locale is a caller's mistake and is reported through Lib.Report; neither
            // callback follows.
            if (locale == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", "locale"); return; }
            // Offline wins over the script, and LibraryScript.Next is then not called at all.
            var a = CloudScenario.Offline ? ScriptedAnswer.Error(NetworkError, "offline") : LibraryScript.Next("Consents_GetConsents");
            Sim.Answer(a, self,
                _ =>
                {
                    nint list;
                    lock (Lib.Gate)
                    {
                        // The player is looked up when the answer is delivered, so a session whose
                        // player changed after the request yields the answers of the new player.
                        var player = Sim.PlayerOf(c.Session);
                        var items = new SimConsentItems();
                        list = Lib.Add(items);
                        // The records follow the order of the scenario's catalogue. A stored
                        // answer whose consent has left the catalogue is not listed.
                        foreach (var spec in CloudScenario.Consents)
                        {
                            int answer = NotAnswered;
                            // Suppose the player stored Yes (2) for version "1". While the
                            // catalogue says "1" the record reads 2; once it says "2" the record
                            // reads Obsolete (1). With nothing stored it stays NotAnswered (0).
                            if (CloudStore.StoredConsent(player, spec.Id) is { } stored) answer = stored.Version == spec.Version ? stored.Answer : Obsolete;
                            // Each record is registered with the list as its owner, so native code
                            // is not expected to delete the records one by one.
                            items.Items.Add(Lib.Add(new SimConsent
                            {
                                Id = spec.Id, Version = spec.Version, Answer = answer,
                                Sections = [new SimSection { Id = spec.Id, Text = "Terms of Service", Locale = "en-US", Url = CloudScenario.PrivacyPageUrl }],
                            }, list));
                        }
                    }
                    // The list is removed in the finally block, so its handle is good only during
                    // the callback. A caller that wants to keep a record must copy it there, for
                    // instance with Nimbra_new_Consents_Consent_1.
                    try { Calls.CtxHandle(c.GetConsentsSuccess, ok, list); }
                    finally { lock (Lib.Gate) CI.Delete(list); }
                },
                (code, message) => Calls.CtxI32Text(c.Error, err, code, message), OtherError);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Stores one answer for the session's player. The version is kept as the caller gave it, and
    /// GetConsents later compares it with the catalogue: answering "1" when the catalogue holds "2"
    /// reads back as Obsolete.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_Consents_UpdateAnswer(nint self, byte* id, byte* version, int answer, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } c) return;
            // Both strings are converted now, because the native memory need not outlive this call
            // while the continuation may run later.
            string? i = Lib.Text(id), v = Lib.Text(version);
            // If both are null, only the id is named in the report.
            if (i == null || v == null) { Lib.Report(ErrorKind.ArgumentNull, "null string", i == null ? "consentId" : "consentVersion"); return; }
            var a = CloudScenario.Offline ? ScriptedAnswer.Error(NetworkError, "offline") : LibraryScript.Next("Consents_UpdateAnswer");
            // An unknown id turns a success into InvalidParameters, but an offline or scripted
            // error keeps its own code. The check is made at request time, against the catalogue
            // as it is then.
            if (a.Outcome == ScriptedOutcome.Success && !CloudScenario.Consents.Any(s => s.Id == i)) a = ScriptedAnswer.Error(InvalidParameters, "no consent " + i);
            Sim.Answer(a, self,
                _ =>
                {
                    lock (Lib.Gate)
                    {
                        var player = Sim.PlayerOf(c.Session);
                        // A player's table is created with the first answer. Ordinal comparison
                        // makes ids match exactly, including case.
                        if (!CloudStore.Data.Consents.TryGetValue(player, out var m)) CloudStore.Data.Consents[player] = m = new(StringComparer.Ordinal);
                        // A new answer replaces the earlier one for the same id, whatever its
                        // version, so one answer per consent is kept.
                        m[i] = new CloudStore.StoredAnswer { Version = v, Answer = answer };
                        // Saved before the success callback, so native code is told of success
                        // only after the save call has returned.
                        CloudStore.Save();
                    }
                    Calls.Ctx(c.UpdateAnswerSuccess, ok);
                },
                (code, message) => Calls.CtxI32Text(c.Error, err, code, message), OtherError);
        }
        catch (Exception e) { Lib.Fault(e); }
    }
}

/// <summary>Consent records and their sections.</summary>
[NativeExports]
internal static unsafe class ConsentRecordExports
{
    /// <summary>
    /// Shorthand for the numeric and collection members below; null means that the handle did not
    /// resolve.
    /// </summary>
    static SimConsent? C(nint self) => Lib.Get<SimConsent>(self, "self");

    [UnmanagedCallersOnly]
    public static nint Nimbra_new_Consents_Consent_0(byte* id, byte* version, int answer, nint sections, nint properties, nint grants, long modified)
    {
        lock (Lib.Gate) try
        {
            var c = new SimConsent { Id = Lib.Text(id), Version = Lib.Text(version), Answer = answer, Modified = modified };
            // The record is registered only after the three collections have been taken over. A
            // bad handle therefore returns 0 and leaves no half-filled record in the object table.
            if (!Fill(c, sections, properties, grants)) return 0;
            return Lib.Add(c);
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }

    /// <summary>
    /// Copies up to three collections into a consent, where a handle of 0 means "leave this one
    /// alone". It stops with false at the first handle that does not resolve. The constructor
    /// passes all three handles; the setters pass one and 0 for the rest, so they change a single
    /// collection.
    /// </summary>
    static bool Fill(SimConsent c, nint sections, nint properties, nint grants)
    {
        if (sections != 0)
        {
            if (Lib.Get<SimConsentSections>(sections, "sections") is not { } s) return false;
            // The sections are cloned, so the consent does not depend on the caller's list, which
            // may be changed or deleted afterwards.
            c.Sections = s.Items.Select(h => (SimSection)((SimSection)Obj(h)).Clone()).ToList();
        }
        if (properties != 0)
        {
            // The lookup precedes the assignment, so a bad handle leaves the existing properties
            // in place.
            if (Lib.Get<SimStringDict>(properties, "properties") is not { } p) return false;
            c.Properties = new SortedDictionary<string, string>(StringComparer.Ordinal);
            // The dictionary's values are turned into plain text here, and Properties_get wraps
            // them again with Put. Ordinal sorting gives the keys a fixed order that does not
            // depend on culture.
            foreach (var (k, v) in p.Items) c.Properties[k] = v.ToString();
        }
        if (grants != 0)
        {
            if (Lib.Get<SimStringList>(grants, "grants") is not { } g) return false;
            // ToList makes a separate list, so later edits to the caller's grants do not reach the
            // consent.
            c.Grants = g.Items.ToList();
        }
        return true;
    }

    /// <summary>
    /// Fetches the object behind a handle held in a list. It returns a bare object: the cast in
    /// Fill demands a section, and a mismatch throws into the catch of the calling export.
    /// </summary>
    static object Obj(nint h)
    {
        Lib.Objects.TryGet(h, out var o, out _);
        return o;
    }

    /// <summary>
    /// Copies a record into a new one registered without an owner, so the caller has to delete it.
    /// This is the way to keep a consent beyond the callback of GetConsents. A bad handle gives 0.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Consents_Consent_1(nint other) { lock (Lib.Gate) try { return Lib.Get<SimConsent>(other, "other") is { } c ? Lib.Add(c.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Consents_Consent(nint self) { lock (Lib.Gate) try { Lib.Delete<SimConsent>(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The text getters of consents and sections return null only when the handle fails or an
    /// exception is caught. A field that is null reads as an empty string, so native code cannot
    /// tell unset from empty.
    /// </summary>
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Consent_Id_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimConsent>(self, "self") is { } r ? Lib.ReturnText(r.Id ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Changes this record in memory and nothing in the store; an answer reaches the store through
    /// Nimbra_Consents_UpdateAnswer.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Id_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimConsent>(self, "self") is { } r) r.Id = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Consent_Version_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimConsent>(self, "self") is { } r ? Lib.ReturnText(r.Version ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Version_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimConsent>(self, "self") is { } r) r.Version = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// For a bad handle the result is 0, the same number as NotAnswered.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_Consents_Consent_Answer_get(nint self) { lock (Lib.Gate) try { return C(self)?.Answer ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// Sets the number on the record only, so a later GetConsents does not see it.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Answer_set(nint self, int value) { lock (Lib.Gate) try { if (C(self) is { } c) c.Answer = value; } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static long Nimbra_Consents_Consent_Modified_get(nint self) { lock (Lib.Gate) try { return C(self)?.Modified ?? 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Modified_set(nint self, long value) { lock (Lib.Gate) try { if (C(self) is { } c) c.Modified = value; } catch (Exception e) { Lib.Fault(e); } }

    [UnmanagedCallersOnly]
    public static nint Nimbra_Consents_Consent_Sections_get(nint self)
    {
        lock (Lib.Gate) try
        {
            if (C(self) is not { } c) return 0;
            // Each read drops the previous view and builds a new one, so a consent keeps at most
            // one sections view. Callers should not hold on to a view's handle across another
            // read.
            SimConsent.Drop(ref c.SectionsView);
            var v = new SimConsentSections();
            // The view is registered before its items because they need its handle as their owner.
            // The view in turn belongs to the consent, which makes a chain of consent, view and
            // section.
            c.SectionsView = Lib.Add(v, self);
            // The view holds clones, so editing a section in it does not change the consent. To
            // apply such edits, pass the view to Nimbra_Consents_Consent_Sections_set.
            foreach (var s in c.Sections) v.Items.Add(Lib.Add(s.Clone(), c.SectionsView));
            return c.SectionsView;
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly]
    public static nint Nimbra_Consents_Consent_Properties_get(nint self)
    {
        lock (Lib.Gate) try
        {
            if (C(self) is not { } c) return 0;
            // As with the sections, the earlier view is dropped first and the new one is a
            // snapshot: entries added to it reach the consent only through the matching setter.
            SimConsent.Drop(ref c.PropertiesView);
            var d = new SimStringDict();
            foreach (var (k, v) in c.Properties) d.Put(k, v);
            return c.PropertiesView = Lib.Add(d, self);
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    [UnmanagedCallersOnly]
    public static nint Nimbra_Consents_Consent_Grants_get(nint self)
    {
        lock (Lib.Gate) try
        {
            if (C(self) is not { } c) return 0;
            SimConsent.Drop(ref c.GrantsView);
            var l = new SimStringList();
            // The strings are copied into a new list, so adding or removing grants in the view
            // leaves the consent's own list as it was.
            l.Items.AddRange(c.Grants);
            return c.GrantsView = Lib.Add(l, self);
        }
        catch (Exception e) { Lib.Fault(e); return 0; }
    }
    /// <summary>
    /// In the three collection setters, 0 empties the collection instead of being an error.
    /// Otherwise only the chosen collection is passed to Fill, and a handle that does not resolve
    /// keeps the old content, because Fill looks it up before assigning.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Sections_set(nint self, nint value) { lock (Lib.Gate) try { if (C(self) is { } c) { if (value == 0) c.Sections = new(); else Fill(c, value, 0, 0); } } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// The zero case is handled here because Fill takes 0 as "leave alone" and would keep the old
    /// entries. The new dictionary uses the same ordinal order as the one Fill builds.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Properties_set(nint self, nint value) { lock (Lib.Gate) try { if (C(self) is { } c) { if (value == 0) c.Properties = new(StringComparer.Ordinal); else Fill(c, 0, value, 0); } } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Consent_Grants_set(nint self, nint value) { lock (Lib.Gate) try { if (C(self) is { } c) { if (value == 0) c.Grants = new(); else Fill(c, 0, 0, value); } } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Creates a section that belongs to no list yet, so the caller has to delete it. Null strings
    /// are not reported here; such a field later reads as empty.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Consents_Section_0(byte* id, byte* text, byte* locale, byte* url) { lock (Lib.Gate) try { return Lib.Add(new SimSection { Id = Lib.Text(id), Text = Lib.Text(text), Locale = Lib.Text(locale), Url = Lib.Text(url) }); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The clone is registered without an owner, so it can outlast the list or view that holds the
    /// source section.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_Consents_Section_1(nint other) { lock (Lib.Gate) try { return Lib.Get<SimSection>(other, "other") is { } s ? Lib.Add(s.Clone()) : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_Consents_Section(nint self) { lock (Lib.Gate) try { Lib.Delete<SimSection>(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Section_Id_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimSection>(self, "self") is { } r ? Lib.ReturnText(r.Id ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Section_Id_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimSection>(self, "self") is { } r) r.Id = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Section_Text_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimSection>(self, "self") is { } r ? Lib.ReturnText(r.Text ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Section_Text_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimSection>(self, "self") is { } r) r.Text = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Section_Locale_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimSection>(self, "self") is { } r ? Lib.ReturnText(r.Locale ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Section_Locale_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimSection>(self, "self") is { } r) r.Locale = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static byte* Nimbra_Consents_Section_Url_get(nint self) { lock (Lib.Gate) try { return Lib.Get<SimSection>(self, "self") is { } r ? Lib.ReturnText(r.Url ?? "") : null; } catch (Exception e) { Lib.Fault(e); return null; } }
    [UnmanagedCallersOnly] public static void Nimbra_Consents_Section_Url_set(nint self, byte* value) { lock (Lib.Gate) try { if (Lib.Get<SimSection>(self, "self") is { } r) r.Url = Lib.Text(value); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>The terms dialog: initialised, then shown as often as asked; each show is dismissed exactly once.</summary>
[NativeExports]
internal static unsafe class TosDialogExports
{
    /// <summary>
    /// The dialog's state. Initialize moves it to TosStateNotAccepted, and GetTosState answers
    /// TosStateUnknown for a handle that does not resolve.
    /// </summary>
    public const int TosStateUnknown = 0, TosStateNotAccepted = 1, TosStateAccepted = 2;
    /// <summary>
    /// These numbers differ from the consent service's codes: OtherError is 1 here and 2 there, so
    /// native code must read a code by the service that sent it.
    /// </summary>
    public const int NetworkError = 0, OtherError = 1;

    static SimTosDialog? Self(nint self) => Lib.Get<SimTosDialog>(self, "self");

    [UnmanagedCallersOnly] public static nint Nimbra_new_TosDialog_0(nint session, byte* locale) { lock (Lib.Gate) try { return Sim.NewService(new SimTosDialog(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_TosDialog_1(nint session) { lock (Lib.Gate) try { return Sim.NewService(new SimTosDialog(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The consent handle has to resolve, or no dialog is made and 0 is returned. The consent
    /// itself is not attached to the dialog.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_new_TosDialog_2(nint session, nint consent) { lock (Lib.Gate) try { return Lib.Get<SimConsent>(consent, "tosConsent") is null ? 0 : Sim.NewService(new SimTosDialog(), session); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_delete_TosDialog(nint self) { lock (Lib.Gate) try { Lib.Delete<SimTosDialog>(self); } catch (Exception e) { Lib.Fault(e); } }

    /// <summary>
    /// Connect before Initialize or Show, because the dialog's results are delivered through these
    /// pointers and not as return values.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_TosDialog_director_connect(nint self, nint initSuccess, nint dismissed, nint error)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } d) return;
            d.InitSuccess = initSuccess; d.Dismissed = dismissed; d.Error = error;
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly]
    public static void Nimbra_TosDialog_Initialize(nint self, nint ok, nint err)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is not { } d) return;
            // As in the consent service, being offline decides the answer before the script is
            // asked.
            var a = CloudScenario.Offline ? ScriptedAnswer.Error(NetworkError, "offline") : LibraryScript.Next("TosDialog_Initialize");
            Sim.Answer(a, self,
                _ =>
                {
                    // The state is set before the callback, so native code that calls GetTosState
                    // from inside it already reads 1. A repeated Initialize sets the same state
                    // again.
                    lock (Lib.Gate) d.State = TosStateNotAccepted;
                    Calls.CtxI32(d.InitSuccess, ok, TosStateNotAccepted);
                },
                (code, message) => Calls.CtxI32Text(d.Error, err, code, message));
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    /// <summary>
    /// Queues the dialog by handle together with the caller's context and returns no result; the
    /// outcome is left to Sim. This method does not test whether Initialize has succeeded.
    /// </summary>
    [UnmanagedCallersOnly]
    public static void Nimbra_TosDialog_Show(nint self, nint ctx)
    {
        lock (Lib.Gate) try
        {
            if (Self(self) is null) return;
            Sim.QueueTos(self, ctx);
        }
        catch (Exception e) { Lib.Fault(e); }
    }

    [UnmanagedCallersOnly] public static int Nimbra_TosDialog_GetTosState(nint self) { lock (Lib.Gate) try { return Self(self)?.State ?? TosStateUnknown; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static byte* Nimbra_TosDialog_TosConsentIdentifier() { lock (Lib.Gate) try { return Lib.ReturnText("tos"); } catch (Exception e) { Lib.Fault(e); return null; } }
    /// <summary>
    /// Read from Sim at each call, without needing a dialog, so a caller can ask before creating
    /// one.
    /// </summary>
    [UnmanagedCallersOnly] public static int Nimbra_TosDialog_IsSupported() { lock (Lib.Gate) return Sim.TosSupported ? 1 : 0; }
}

/// <summary>
/// Native face of the list of consent handles. Each export takes the gate, forwards to CI and turns
/// an exception into Lib.Fault plus a 0 result where one is due. The numbered suffixes stand in for
/// overloads, which flat native names cannot express.
/// </summary>
[NativeExports]
internal static unsafe class ConsentItemsExports
{
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_Clear(nint self) { lock (Lib.Gate) try { CI.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_Add(nint self, nint x) { lock (Lib.Gate) try { CI.Add(self, x); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// A 0 can mean an empty list or a caught exception, so the size alone does not prove that the
    /// call worked.
    /// </summary>
    [UnmanagedCallersOnly] public static uint Nimbra_ConsentItems_size(nint self) { lock (Lib.Gate) try { return CI.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_ConsentItems_capacity(nint self) { lock (Lib.Gate) try { return CI.Capacity(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_reserve(nint self, uint n) { lock (Lib.Gate) try { CI.Reserve(self, n); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentItems_0() { lock (Lib.Gate) try { return CI.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentItems_1(nint other) { lock (Lib.Gate) try { return CI.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentItems_2(int capacity) { lock (Lib.Gate) try { return CI.NewWithCapacity(capacity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The copying form goes through TryCopy and the plain form below through TryGet. Both give 0
    /// when the lookup fails, which a caller should test before using the handle.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentItems_getitemcopy(nint self, int index) { lock (Lib.Gate) try { return CI.TryCopy(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentItems_getitem(nint self, int index) { lock (Lib.Gate) try { return CI.TryGet(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_setitem(nint self, int index, nint val) { lock (Lib.Gate) try { CI.Set(self, index, val); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_AddRange(nint self, nint values) { lock (Lib.Gate) try { CI.AddRange(self, values); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// GetRange and Repeat return list handles, with 0 when an exception was caught; the other
    /// range operations work on the list passed as self.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentItems_GetRange(nint self, int index, int count) { lock (Lib.Gate) try { return CI.GetRange(self, index, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_Insert(nint self, int index, nint x) { lock (Lib.Gate) try { CI.Insert(self, index, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_InsertRange(nint self, int index, nint values) { lock (Lib.Gate) try { CI.InsertRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_RemoveAt(nint self, int index) { lock (Lib.Gate) try { CI.RemoveAt(self, index); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_RemoveRange(nint self, int index, int count) { lock (Lib.Gate) try { CI.RemoveRange(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentItems_Repeat(nint value, int count) { lock (Lib.Gate) try { return CI.Repeat(value, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_Reverse_0(nint self) { lock (Lib.Gate) try { CI.Reverse(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_Reverse_1(nint self, int index, int count) { lock (Lib.Gate) try { CI.Reverse(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentItems_SetRange(nint self, int index, nint values) { lock (Lib.Gate) try { CI.SetRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Uses the same CI.Delete that GetConsents calls on its own list after the callback, so native
    /// code must not delete the list it receives there.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_ConsentItems(nint self) { lock (Lib.Gate) try { CI.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}

/// <summary>
/// The same set of exports for lists of section handles, forwarding to CS. Such a list is what the
/// consent constructor and Nimbra_Consents_Consent_Sections_set accept and what Sections_get
/// returns. A change to the behaviour of lists belongs in Vectors, which both classes share.
/// </summary>
[NativeExports]
internal static unsafe class ConsentSectionsExports
{
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_Clear(nint self) { lock (Lib.Gate) try { CS.Clear(self); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Adding to a list obtained from Sections_get changes that view only; the consent takes the
    /// new section when the list is passed to its setter.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_Add(nint self, nint x) { lock (Lib.Gate) try { CS.Add(self, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static uint Nimbra_ConsentSections_size(nint self) { lock (Lib.Gate) try { return CS.Size(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static uint Nimbra_ConsentSections_capacity(nint self) { lock (Lib.Gate) try { return CS.Capacity(self); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_reserve(nint self, uint n) { lock (Lib.Gate) try { CS.Reserve(self, n); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentSections_0() { lock (Lib.Gate) try { return CS.New(); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentSections_1(nint other) { lock (Lib.Gate) try { return CS.Copy(other); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_new_ConsentSections_2(int capacity) { lock (Lib.Gate) try { return CS.NewWithCapacity(capacity); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentSections_getitemcopy(nint self, int index) { lock (Lib.Gate) try { return CS.TryCopy(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    /// <summary>
    /// The out value is used only when TryGet succeeds; otherwise the caller gets 0 and not
    /// whatever the out variable holds.
    /// </summary>
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentSections_getitem(nint self, int index) { lock (Lib.Gate) try { return CS.TryGet(self, index, out var v) ? v : 0; } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_setitem(nint self, int index, nint val) { lock (Lib.Gate) try { CS.Set(self, index, val); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_AddRange(nint self, nint values) { lock (Lib.Gate) try { CS.AddRange(self, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentSections_GetRange(nint self, int index, int count) { lock (Lib.Gate) try { return CS.GetRange(self, index, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_Insert(nint self, int index, nint x) { lock (Lib.Gate) try { CS.Insert(self, index, x); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_InsertRange(nint self, int index, nint values) { lock (Lib.Gate) try { CS.InsertRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_RemoveAt(nint self, int index) { lock (Lib.Gate) try { CS.RemoveAt(self, index); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_RemoveRange(nint self, int index, int count) { lock (Lib.Gate) try { CS.RemoveRange(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static nint Nimbra_ConsentSections_Repeat(nint value, int count) { lock (Lib.Gate) try { return CS.Repeat(value, count); } catch (Exception e) { Lib.Fault(e); return 0; } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_Reverse_0(nint self) { lock (Lib.Gate) try { CS.Reverse(self); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_Reverse_1(nint self, int index, int count) { lock (Lib.Gate) try { CS.Reverse(self, index, count); } catch (Exception e) { Lib.Fault(e); } }
    [UnmanagedCallersOnly] public static void Nimbra_ConsentSections_SetRange(nint self, int index, nint values) { lock (Lib.Gate) try { CS.SetRange(self, index, values); } catch (Exception e) { Lib.Fault(e); } }
    /// <summary>
    /// Deleting a list after passing it to a consent is allowed, because Fill has cloned the
    /// sections by then.
    /// </summary>
    [UnmanagedCallersOnly] public static void Nimbra_delete_ConsentSections(nint self) { lock (Lib.Gate) try { CS.Delete(self); } catch (Exception e) { Lib.Fault(e); } }
}
