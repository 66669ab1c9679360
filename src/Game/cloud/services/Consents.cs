using System.Runtime.InteropServices;

namespace Nimbra;

/// <summary>
/// The consents a player is asked for, with the answers given. Each call is answered exactly once
/// through the pump; its record is released then, whatever its handler does.
/// </summary>
public unsafe class Consents : SwigService<Consents>
{
    public enum Answer
    {
        NotAnswered = 0,
        Obsolete = 1,
        Yes = 2,
        No = 3,
    }

    public enum ErrorCode
    {
        NetworkError = 0,
        InvalidParameters = 1,
        OtherError = 2,
    }

    public delegate void GetConsentsSuccessCallback(List<Consent> consents);
    public delegate void UpdateAnswerSuccessCallback();
    public delegate void ErrorCallback(ErrorCode errorCode, string message);

    static readonly nint swigDelegate0 = (nint)(delegate* unmanaged<nint, void>)&SwigDirectorOnUpdateAnswerSuccessCallback;
    static readonly nint swigDelegate1 = (nint)(delegate* unmanaged<nint, nint, void>)&SwigDirectorOnGetConsentsSuccessCallback;
    static readonly nint swigDelegate2 = (nint)(delegate* unmanaged<nint, int, byte*, void>)&SwigDirectorOnErrorCallback;

    public Consents(IdentitySessionBase session)
        : this(Made<Consents>(NIMBRASDKNATIVE.new_Consents(IdentitySessionBase.ServicePtr(session)), NIMBRASDKNATIVE.delete_Consents), true) { }

    internal Consents(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    protected override void SwigDirectorConnect() => NIMBRASDKNATIVE.Consents_director_connect(swigCPtr, swigDelegate0, swigDelegate1, swigDelegate2);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Consents(handle);

    public void GetConsents(string locale, GetConsentsSuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Consents_GetConsents(h, locale, id, id), onSuccess, onError);

    public void UpdateAnswer(string consentId, string consentVersion, Answer answer, UpdateAnswerSuccessCallback onSuccess, ErrorCallback onError) =>
        CheckedCall((h, id) => NIMBRASDKNATIVE.Consents_UpdateAnswer(h, consentId, consentVersion, (int)answer, id, id), onSuccess, onError);

    [UnmanagedCallersOnly]
    static void SwigDirectorOnUpdateAnswerSuccessCallback(nint id) =>
        Dispatch<UpdateAnswerSuccessCallback>(id, "Consents update-answer callback", cb => SwigCallbacks.Handler(cb)());

    /// <summary>The list is the library's for this call only: the handler gets owned copies of its records.</summary>
    [UnmanagedCallersOnly]
    static void SwigDirectorOnGetConsentsSuccessCallback(nint id, nint consents) =>
        Dispatch<GetConsentsSuccessCallback>(id, "Consents get-consents callback", cb =>
        {
            List<Consent> copies;
            using (var view = new ConsentItems(consents, false)) copies = ConsentItems.Copies(view);
            SwigCallbacks.Checked(cb)(copies);
        });

    [UnmanagedCallersOnly]
    static void SwigDirectorOnErrorCallback(nint id, int code, byte* message) =>
        Dispatch<ErrorCallback>(id, "Consents error callback", cb => SwigCallbacks.Checked(cb)((ErrorCode)code, NativeText.Read(message) ?? ""));

    /// <summary>One consent record. A disposed record raises object-disposed rather than reach the library.</summary>
    public class Consent : SwigProxy
    {
        public Consent(string id, string version, Answer answer, List<Section> sections, Dictionary<string, string> properties, List<string> grants, long modified)
            : this(Make(id, version, answer, sections, properties, grants, modified), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        static nint Make(string id, string version, Answer answer, List<Section> sections, Dictionary<string, string> properties, List<string> grants, long modified)
        {
            ArgumentNullException.ThrowIfNull(sections, "c");
            if (properties == null) throw new NullReferenceException("The properties are none.");
            ArgumentNullException.ThrowIfNull(grants, "c");
            using var s = new ConsentSections(sections);
            using var p = SwigTypeExtensions.ToSwigDict(properties);
            using var g = new StringList(grants);
            return NIMBRASDKNATIVE.new_Consents_Consent_0(id, version, (int)answer, ConsentSections.getCPtr(s), StringDict.getCPtr(p), StringList.getCPtr(g), modified);
        }

        /// <summary>An owned copy (of a view, say).</summary>
        public Consent(Consent? other) : this(NIMBRASDKNATIVE.new_Consents_Consent_1(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Consent(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Consent? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Consents_Consent(handle);

        public string Id
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Consent_Id_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Consent_Id_set, value);
        }

        public string Version
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Consent_Version_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Consent_Version_set, value);
        }

        public Answer Answer
        {
            get => (Answer)Read(NIMBRASDKNATIVE.Consents_Consent_Answer_get);
            set => Write(NIMBRASDKNATIVE.Consents_Consent_Answer_set, (int)value);
        }

        public long Modified
        {
            get => Read(NIMBRASDKNATIVE.Consents_Consent_Modified_get);
            set => Write(NIMBRASDKNATIVE.Consents_Consent_Modified_set, value);
        }

        /// <summary>A new list of owned copies on every read; none when the record has no sections.</summary>
        public List<Section>? Sections
        {
            get
            {
                ThrowIfDisposed();
                nint h = NIMBRASDKNATIVE.Consents_Consent_Sections_get(swigCPtr);
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
                if (h == 0) return null;
                using var view = new ConsentSections(h, false);
                return SwigTypeExtensions.ToList<Section>(view);
            }
            set
            {
                ThrowIfDisposed();
                ArgumentNullException.ThrowIfNull(value, "c");
                using var s = new ConsentSections(value);
                NIMBRASDKNATIVE.Consents_Consent_Sections_set(swigCPtr, ConsentSections.getCPtr(s));
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
            }
        }

        public Dictionary<string, string>? Properties
        {
            get
            {
                ThrowIfDisposed();
                nint h = NIMBRASDKNATIVE.Consents_Consent_Properties_get(swigCPtr);
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
                if (h == 0) return null;
                using var view = new StringDict(h, false);
                return SwigTypeExtensions.ToDictionary<string, string>(view);
            }
            set
            {
                ThrowIfDisposed();
                using var p = SwigTypeExtensions.ToSwigDict(value!);
                NIMBRASDKNATIVE.Consents_Consent_Properties_set(swigCPtr, StringDict.getCPtr(p));
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
            }
        }

        public List<string>? Grants
        {
            get
            {
                ThrowIfDisposed();
                nint h = NIMBRASDKNATIVE.Consents_Consent_Grants_get(swigCPtr);
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
                if (h == 0) return null;
                using var view = new StringList(h, false);
                return SwigTypeExtensions.ToList<string>(view);
            }
            set
            {
                ThrowIfDisposed();
                ArgumentNullException.ThrowIfNull(value, "c");
                using var g = new StringList(value);
                NIMBRASDKNATIVE.Consents_Consent_Grants_set(swigCPtr, StringList.getCPtr(g));
                NIMBRASDK.SWIGPendingException.ThrowIfPending();
            }
        }
    }

    /// <summary>One text section of a consent.</summary>
    public class Section : SwigProxy
    {
        public Section(string id, string text, string locale, string url) : this(NIMBRASDKNATIVE.new_Consents_Section_0(id, text, locale, url), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        public Section(Section? other) : this(NIMBRASDKNATIVE.new_Consents_Section_1(getCPtr(other)), true) =>
            NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

        internal Section(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

        public static HandleRef getCPtr(Section? obj) => HandleOf(obj);

        protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_Consents_Section(handle);

        public string Id
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Section_Id_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Section_Id_set, value);
        }

        public string Text
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Section_Text_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Section_Text_set, value);
        }

        public string Locale
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Section_Locale_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Section_Locale_set, value);
        }

        public string Url
        {
            get => ReadText(NIMBRASDKNATIVE.Consents_Section_Url_get);
            set => WriteChecked(NIMBRASDKNATIVE.Consents_Section_Url_set, value);
        }
    }
}

/// <summary>The library's vector of <see cref="Consents.Consent"/> records; reads hand out views, copies are owned.</summary>
public class ConsentItems : SwigVector<ConsentItems, Consents.Consent>
{
    public ConsentItems() : this(NIMBRASDKNATIVE.new_ConsentItems_0(), true) { }

    public ConsentItems(ConsentItems? other) : this(NIMBRASDKNATIVE.new_ConsentItems_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public ConsentItems(int capacity) : this(NIMBRASDKNATIVE.new_ConsentItems_2(capacity), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>A vector of copies of the records of <paramref name="c"/>, in order (checked before anything is made).</summary>
    public ConsentItems(System.Collections.ICollection c) : this(Checked(c))
    {
        try
        {
            foreach (var element in c) Add((Consents.Consent)element);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    static nint Checked(System.Collections.ICollection c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return NIMBRASDKNATIVE.new_ConsentItems_0();
    }

    ConsentItems(nint cPtr) : this(cPtr, true) { }

    internal ConsentItems(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(ConsentItems? obj) => HandleOf(obj);

    public static ConsentItems? Repeat(Consents.Consent value, int count)
    {
        nint h = NIMBRASDKNATIVE.ConsentItems_Repeat(Consents.Consent.getCPtr(value), count);
        var result = h == 0 ? null : new ConsentItems(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(result);
        return result;
    }

    /// <summary>
    /// Owned copies of every record, in order. A list whose size changes while it is copied is an
    /// error ("Collection modified."), never a shorter list.
    /// </summary>
    internal static List<Consents.Consent> Copies(ConsentItems list)
    {
        int size = list.Count;
        var result = new List<Consents.Consent>(size);
        for (int i = 0; i < size; i++)
        {
            if (list.Count != size) throw new InvalidOperationException("Collection modified.");
            using var view = list.getitem(i);
            result.Add(new Consents.Consent(view));
        }
        if (list.Count != size) throw new InvalidOperationException("Collection modified.");
        return result;
    }

    public ConsentItemsEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new ConsentItemsEnumerator(this);
    }

    protected override SwigVectorEnumerator<ConsentItems, Consents.Consent> CreateEnumerator() => new ConsentItemsEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_ConsentItems(handle);
    protected override ConsentItems WrapOwned(nint cPtr) => new(cPtr, true);
    protected override bool AddChecks => true;
    protected override void NativeClear() => NIMBRASDKNATIVE.ConsentItems_Clear(swigCPtr);
    protected override void NativeAdd(Consents.Consent x) => NIMBRASDKNATIVE.ConsentItems_Add(swigCPtr, Consents.Consent.getCPtr(x));
    protected override uint NativeSize() => NIMBRASDKNATIVE.ConsentItems_size(swigCPtr);
    protected override uint NativeCapacity() => NIMBRASDKNATIVE.ConsentItems_capacity(swigCPtr);
    protected override void NativeReserve(uint n) => NIMBRASDKNATIVE.ConsentItems_reserve(swigCPtr, n);
    protected override Consents.Consent NativeGetItemCopy(int index) => new(NIMBRASDKNATIVE.ConsentItems_getitemcopy(swigCPtr, index), true);
    protected override Consents.Consent NativeGetItem(int index) => new(NIMBRASDKNATIVE.ConsentItems_getitem(swigCPtr, index), false);
    protected override void NativeSetItem(int index, Consents.Consent val) => NIMBRASDKNATIVE.ConsentItems_setitem(swigCPtr, index, Consents.Consent.getCPtr(val));
    protected override void NativeAddRange(HandleRef values) => NIMBRASDKNATIVE.ConsentItems_AddRange(swigCPtr, values);
    protected override nint NativeGetRange(int index, int count) => NIMBRASDKNATIVE.ConsentItems_GetRange(swigCPtr, index, count);
    protected override void NativeInsert(int index, Consents.Consent x) => NIMBRASDKNATIVE.ConsentItems_Insert(swigCPtr, index, Consents.Consent.getCPtr(x));
    protected override void NativeInsertRange(int index, HandleRef values) => NIMBRASDKNATIVE.ConsentItems_InsertRange(swigCPtr, index, values);
    protected override void NativeRemoveAt(int index) => NIMBRASDKNATIVE.ConsentItems_RemoveAt(swigCPtr, index);
    protected override void NativeRemoveRange(int index, int count) => NIMBRASDKNATIVE.ConsentItems_RemoveRange(swigCPtr, index, count);
    protected override void NativeReverse() => NIMBRASDKNATIVE.ConsentItems_Reverse_0(swigCPtr);
    protected override void NativeReverse(int index, int count) => NIMBRASDKNATIVE.ConsentItems_Reverse_1(swigCPtr, index, count);
    protected override void NativeSetRange(int index, HandleRef values) => NIMBRASDKNATIVE.ConsentItems_SetRange(swigCPtr, index, values);

    public sealed class ConsentItemsEnumerator : SwigVectorEnumerator<ConsentItems, Consents.Consent>
    {
        internal ConsentItemsEnumerator(ConsentItems list) : base(list, marksEnd: true) { }
    }
}

/// <summary>The library's vector of <see cref="Consents.Section"/> records; reads hand out views, copies are owned.</summary>
public class ConsentSections : SwigVector<ConsentSections, Consents.Section>
{
    public ConsentSections() : this(NIMBRASDKNATIVE.new_ConsentSections_0(), true) { }

    public ConsentSections(ConsentSections? other) : this(NIMBRASDKNATIVE.new_ConsentSections_1(getCPtr(other)), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    public ConsentSections(int capacity) : this(NIMBRASDKNATIVE.new_ConsentSections_2(capacity), true) =>
        NIMBRASDK.SWIGPendingException.ThrowIfPending(this);

    /// <summary>A vector of copies of the records of <paramref name="c"/>, in order (checked before anything is made).</summary>
    public ConsentSections(System.Collections.ICollection c) : this(Checked(c))
    {
        try
        {
            foreach (var element in c) Add((Consents.Section)element);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    static nint Checked(System.Collections.ICollection c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return NIMBRASDKNATIVE.new_ConsentSections_0();
    }

    ConsentSections(nint cPtr) : this(cPtr, true) { }

    internal ConsentSections(nint cPtr, bool cMemoryOwn) : base(cPtr, cMemoryOwn) { }

    public static HandleRef getCPtr(ConsentSections? obj) => HandleOf(obj);

    public static ConsentSections? Repeat(Consents.Section value, int count)
    {
        nint h = NIMBRASDKNATIVE.ConsentSections_Repeat(Consents.Section.getCPtr(value), count);
        var result = h == 0 ? null : new ConsentSections(h, true);
        NIMBRASDK.SWIGPendingException.ThrowIfPending(result);
        return result;
    }

    public ConsentSectionsEnumerator GetEnumerator()
    {
        ThrowIfDisposed();
        return new ConsentSectionsEnumerator(this);
    }

    protected override SwigVectorEnumerator<ConsentSections, Consents.Section> CreateEnumerator() => new ConsentSectionsEnumerator(this);

    protected override void DeleteNative(HandleRef handle) => NIMBRASDKNATIVE.delete_ConsentSections(handle);
    protected override ConsentSections WrapOwned(nint cPtr) => new(cPtr, true);
    protected override bool AddChecks => true;
    protected override void NativeClear() => NIMBRASDKNATIVE.ConsentSections_Clear(swigCPtr);
    protected override void NativeAdd(Consents.Section x) => NIMBRASDKNATIVE.ConsentSections_Add(swigCPtr, Consents.Section.getCPtr(x));
    protected override uint NativeSize() => NIMBRASDKNATIVE.ConsentSections_size(swigCPtr);
    protected override uint NativeCapacity() => NIMBRASDKNATIVE.ConsentSections_capacity(swigCPtr);
    protected override void NativeReserve(uint n) => NIMBRASDKNATIVE.ConsentSections_reserve(swigCPtr, n);
    protected override Consents.Section NativeGetItemCopy(int index) => new(NIMBRASDKNATIVE.ConsentSections_getitemcopy(swigCPtr, index), true);
    protected override Consents.Section NativeGetItem(int index) => new(NIMBRASDKNATIVE.ConsentSections_getitem(swigCPtr, index), false);
    protected override void NativeSetItem(int index, Consents.Section val) => NIMBRASDKNATIVE.ConsentSections_setitem(swigCPtr, index, Consents.Section.getCPtr(val));
    protected override void NativeAddRange(HandleRef values) => NIMBRASDKNATIVE.ConsentSections_AddRange(swigCPtr, values);
    protected override nint NativeGetRange(int index, int count) => NIMBRASDKNATIVE.ConsentSections_GetRange(swigCPtr, index, count);
    protected override void NativeInsert(int index, Consents.Section x) => NIMBRASDKNATIVE.ConsentSections_Insert(swigCPtr, index, Consents.Section.getCPtr(x));
    protected override void NativeInsertRange(int index, HandleRef values) => NIMBRASDKNATIVE.ConsentSections_InsertRange(swigCPtr, index, values);
    protected override void NativeRemoveAt(int index) => NIMBRASDKNATIVE.ConsentSections_RemoveAt(swigCPtr, index);
    protected override void NativeRemoveRange(int index, int count) => NIMBRASDKNATIVE.ConsentSections_RemoveRange(swigCPtr, index, count);
    protected override void NativeReverse() => NIMBRASDKNATIVE.ConsentSections_Reverse_0(swigCPtr);
    protected override void NativeReverse(int index, int count) => NIMBRASDKNATIVE.ConsentSections_Reverse_1(swigCPtr, index, count);
    protected override void NativeSetRange(int index, HandleRef values) => NIMBRASDKNATIVE.ConsentSections_SetRange(swigCPtr, index, values);

    public sealed class ConsentSectionsEnumerator : SwigVectorEnumerator<ConsentSections, Consents.Section>
    {
        internal ConsentSectionsEnumerator(ConsentSections list) : base(list, marksEnd: true) { }
    }
}
