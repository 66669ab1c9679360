/*
 * Holds the cloud library's flat function signatures as text and turns them into EntryPoint
 * records on demand. The first read of All runs Parse over Source, which walks the rows, carries
 * the current group heading along and hands each signature to ParseRow. ParseRow relies on
 * Kinds.TryParse for the type words and on IsIdentifier for the names. Find builds an index by
 * exported name from All on its first call. Both results stay in static fields for later calls,
 * and a malformed row shows up as a FormatException at first use, not at compile time.
 */
using System.Collections.Frozen;
using System.Collections.Immutable;

namespace CloudLibrary.Abi;

/// <summary>
/// The one table of the cloud library's flat entry points. The binding's stubs are generated from it
/// and the simulated library's exports are checked against it, so the two sides cannot drift apart.
/// </summary>
/// <remarks>
/// One entry point a line: <c>result Name(kind name, ...)</c>, optionally followed by <c>checked</c>
/// (the binding checks the error channel after the call) or <c>pump</c>. Names are the stub names; the
/// library exports them with the "Nimbra_" prefix, but the three callback registrations.
/// A line starting with <c>#</c> names the group of the lines below it.
/// </remarks>
public static class EntryPointTable
{
    /// <summary>
    /// Edit signatures here and nowhere else in this class. The compiler sees only a string, so a
    /// row is checked when All is first read. Kinds carry meaning beyond their native type: handle
    /// and ptr both become nint, and bool and i32 both become int, so swapping one for the other
    /// leaves the native signature unchanged but alters how the value is to be treated. Overloads
    /// need distinct names, hence suffixes such as new_StringDict_0 and new_StringDict_1. Rows must
    /// stay indented at least as far as the closing quotes, or the raw string does not compile.
    /// </summary>
    const string Source = """
        # Callback registration and global values
        void SWIGRegisterExceptionCallbacks_NIMBRASDK(ptr applicationDelegate, ptr arithmeticDelegate, ptr divideByZeroDelegate, ptr indexOutOfRangeDelegate, ptr invalidCastDelegate, ptr invalidOperationDelegate, ptr ioDelegate, ptr nullReferenceDelegate, ptr outOfMemoryDelegate, ptr overflowDelegate, ptr systemExceptionDelegate)
        void SWIGRegisterExceptionArgumentCallbacks_NIMBRASDK(ptr argumentDelegate, ptr argumentNullDelegate, ptr argumentOutOfRangeDelegate)
        void SWIGRegisterStringCallback_NIMBRASDK(ptr stringDelegate)
        i32 LumenoSdkMajor_get()
        i32 LumenoSdkMinor_get()
        i32 LumenoSdkRevision_get()
        i32 LumenoSdkHotfix_get()
        i32 LumenoSdkVersion_get()
        handle SdkVersion_get()
        handle EngineVersion_get()
        void RemoveSessionRefreshToken()

        # StringDict
        handle new_StringDict_0()
        handle new_StringDict_1(handle other) checked
        u32 StringDict_size(handle self)
        bool StringDict_empty(handle self)
        void StringDict_Clear(handle self)
        text StringDict_getitem(handle self, text key) checked
        void StringDict_setitem(handle self, text key, text x) checked
        bool StringDict_ContainsKey(handle self, text key) checked
        void StringDict_Add(handle self, text key, text value) checked
        bool StringDict_Remove(handle self, text key) checked
        ptr StringDict_create_iterator_begin(handle self)
        text StringDict_get_next_key(handle self, ptr swigiterator)
        void StringDict_destroy_iterator(handle self, ptr swigiterator)
        void delete_StringDict(handle self)

        # NetworkProviderDict
        handle new_NetworkProviderDict_0()
        handle new_NetworkProviderDict_1(handle other) checked
        u32 NetworkProviderDict_size(handle self)
        bool NetworkProviderDict_empty(handle self)
        void NetworkProviderDict_Clear(handle self)
        text NetworkProviderDict_getitem(handle self, i32 key) checked
        void NetworkProviderDict_setitem(handle self, i32 key, text x) checked
        bool NetworkProviderDict_ContainsKey(handle self, i32 key)
        void NetworkProviderDict_Add(handle self, i32 key, text value) checked
        bool NetworkProviderDict_Remove(handle self, i32 key)
        ptr NetworkProviderDict_create_iterator_begin(handle self)
        i32 NetworkProviderDict_get_next_key(handle self, ptr swigiterator)
        void NetworkProviderDict_destroy_iterator(handle self, ptr swigiterator)
        void delete_NetworkProviderDict(handle self)

        # VariantDict
        handle new_VariantDict_0()
        handle new_VariantDict_1(handle other) checked
        u32 VariantDict_size(handle self)
        bool VariantDict_empty(handle self)
        void VariantDict_Clear(handle self)
        handle VariantDict_getitem(handle self, text key) checked
        void VariantDict_setitem(handle self, text key, handle x) checked
        bool VariantDict_ContainsKey(handle self, text key) checked
        void VariantDict_Add(handle self, text key, handle value) checked
        bool VariantDict_Remove(handle self, text key) checked
        ptr VariantDict_create_iterator_begin(handle self)
        text VariantDict_get_next_key(handle self, ptr swigiterator)
        void VariantDict_destroy_iterator(handle self, ptr swigiterator)
        void delete_VariantDict(handle self)

        # OtherPlayerDict
        handle new_OtherPlayerDict_0()
        handle new_OtherPlayerDict_1(handle other) checked
        u32 OtherPlayerDict_size(handle self)
        bool OtherPlayerDict_empty(handle self)
        void OtherPlayerDict_Clear(handle self)
        handle OtherPlayerDict_getitem(handle self, text key) checked
        void OtherPlayerDict_setitem(handle self, text key, handle x) checked
        bool OtherPlayerDict_ContainsKey(handle self, text key) checked
        void OtherPlayerDict_Add(handle self, text key, handle value) checked
        bool OtherPlayerDict_Remove(handle self, text key) checked
        ptr OtherPlayerDict_create_iterator_begin(handle self)
        text OtherPlayerDict_get_next_key(handle self, ptr swigiterator)
        void OtherPlayerDict_destroy_iterator(handle self, ptr swigiterator)
        void delete_OtherPlayerDict(handle self)

        # AssetsInfoDict
        handle new_AssetsInfoDict_0()
        handle new_AssetsInfoDict_1(handle other) checked
        u32 AssetsInfoDict_size(handle self)
        bool AssetsInfoDict_empty(handle self)
        void AssetsInfoDict_Clear(handle self)
        handle AssetsInfoDict_getitem(handle self, text key) checked
        void AssetsInfoDict_setitem(handle self, text key, handle x) checked
        bool AssetsInfoDict_ContainsKey(handle self, text key) checked
        void AssetsInfoDict_Add(handle self, text key, handle value) checked
        bool AssetsInfoDict_Remove(handle self, text key) checked
        ptr AssetsInfoDict_create_iterator_begin(handle self)
        text AssetsInfoDict_get_next_key(handle self, ptr swigiterator)
        void AssetsInfoDict_destroy_iterator(handle self, ptr swigiterator)
        void delete_AssetsInfoDict(handle self)

        # StringList
        void StringList_Clear(handle self)
        void StringList_Add(handle self, text x) checked
        u32 StringList_size(handle self)
        u32 StringList_capacity(handle self)
        void StringList_reserve(handle self, u32 n)
        handle new_StringList_0()
        handle new_StringList_1(handle other) checked
        handle new_StringList_2(i32 capacity) checked
        text StringList_getitemcopy(handle self, i32 index) checked
        text StringList_getitem(handle self, i32 index) checked
        void StringList_setitem(handle self, i32 index, text val) checked
        void StringList_AddRange(handle self, handle values) checked
        handle StringList_GetRange(handle self, i32 index, i32 count) checked
        void StringList_Insert(handle self, i32 index, text x) checked
        void StringList_InsertRange(handle self, i32 index, handle values) checked
        void StringList_RemoveAt(handle self, i32 index) checked
        void StringList_RemoveRange(handle self, i32 index, i32 count) checked
        handle StringList_Repeat(text value, i32 count) checked
        void StringList_Reverse_0(handle self)
        void StringList_Reverse_1(handle self, i32 index, i32 count) checked
        void StringList_SetRange(handle self, i32 index, handle values) checked
        bool StringList_Contains(handle self, text value) checked
        i32 StringList_IndexOf(handle self, text value) checked
        i32 StringList_LastIndexOf(handle self, text value) checked
        bool StringList_Remove(handle self, text value) checked
        void delete_StringList(handle self)

        # ByteList
        void ByteList_Clear(handle self)
        void ByteList_Add(handle self, u8 x)
        u32 ByteList_size(handle self)
        u32 ByteList_capacity(handle self)
        void ByteList_reserve(handle self, u32 n)
        handle new_ByteList_0()
        handle new_ByteList_1(handle other) checked
        handle new_ByteList_2(i32 capacity) checked
        u8 ByteList_getitemcopy(handle self, i32 index) checked
        u8 ByteList_getitem(handle self, i32 index) checked
        void ByteList_setitem(handle self, i32 index, u8 val) checked
        void ByteList_AddRange(handle self, handle values) checked
        handle ByteList_GetRange(handle self, i32 index, i32 count) checked
        void ByteList_Insert(handle self, i32 index, u8 x) checked
        void ByteList_InsertRange(handle self, i32 index, handle values) checked
        void ByteList_RemoveAt(handle self, i32 index) checked
        void ByteList_RemoveRange(handle self, i32 index, i32 count) checked
        handle ByteList_Repeat(u8 value, i32 count) checked
        void ByteList_Reverse_0(handle self)
        void ByteList_Reverse_1(handle self, i32 index, i32 count) checked
        void ByteList_SetRange(handle self, i32 index, handle values) checked
        bool ByteList_Contains(handle self, u8 value)
        i32 ByteList_IndexOf(handle self, u8 value)
        i32 ByteList_LastIndexOf(handle self, u8 value)
        bool ByteList_Remove(handle self, u8 value)
        void delete_ByteList(handle self)

        # ConsentItems
        void ConsentItems_Clear(handle self)
        void ConsentItems_Add(handle self, handle x) checked
        u32 ConsentItems_size(handle self)
        u32 ConsentItems_capacity(handle self)
        void ConsentItems_reserve(handle self, u32 n)
        handle new_ConsentItems_0()
        handle new_ConsentItems_1(handle other) checked
        handle new_ConsentItems_2(i32 capacity) checked
        handle ConsentItems_getitemcopy(handle self, i32 index) checked
        handle ConsentItems_getitem(handle self, i32 index) checked
        void ConsentItems_setitem(handle self, i32 index, handle val) checked
        void ConsentItems_AddRange(handle self, handle values) checked
        handle ConsentItems_GetRange(handle self, i32 index, i32 count) checked
        void ConsentItems_Insert(handle self, i32 index, handle x) checked
        void ConsentItems_InsertRange(handle self, i32 index, handle values) checked
        void ConsentItems_RemoveAt(handle self, i32 index) checked
        void ConsentItems_RemoveRange(handle self, i32 index, i32 count) checked
        handle ConsentItems_Repeat(handle value, i32 count) checked
        void ConsentItems_Reverse_0(handle self)
        void ConsentItems_Reverse_1(handle self, i32 index, i32 count) checked
        void ConsentItems_SetRange(handle self, i32 index, handle values) checked
        void delete_ConsentItems(handle self)

        # ConsentSections
        void ConsentSections_Clear(handle self)
        void ConsentSections_Add(handle self, handle x) checked
        u32 ConsentSections_size(handle self)
        u32 ConsentSections_capacity(handle self)
        void ConsentSections_reserve(handle self, u32 n)
        handle new_ConsentSections_0()
        handle new_ConsentSections_1(handle other) checked
        handle new_ConsentSections_2(i32 capacity) checked
        handle ConsentSections_getitemcopy(handle self, i32 index) checked
        handle ConsentSections_getitem(handle self, i32 index) checked
        void ConsentSections_setitem(handle self, i32 index, handle val) checked
        void ConsentSections_AddRange(handle self, handle values) checked
        handle ConsentSections_GetRange(handle self, i32 index, i32 count) checked
        void ConsentSections_Insert(handle self, i32 index, handle x) checked
        void ConsentSections_InsertRange(handle self, i32 index, handle values) checked
        void ConsentSections_RemoveAt(handle self, i32 index) checked
        void ConsentSections_RemoveRange(handle self, i32 index, i32 count) checked
        handle ConsentSections_Repeat(handle value, i32 count) checked
        void ConsentSections_Reverse_0(handle self)
        void ConsentSections_Reverse_1(handle self, i32 index, i32 count) checked
        void ConsentSections_SetRange(handle self, i32 index, handle values) checked
        void delete_ConsentSections(handle self)

        # Variant
        handle new_Variant_0()
        handle new_Variant_1(text value) checked
        handle new_Variant_2(bool value)
        handle new_Variant_3(i32 value)
        handle new_Variant_4(i64 value)
        handle new_Variant_5(f64 value)
        handle new_Variant_6(handle other) checked
        i32 Variant_GetVariantType(handle self)
        text Variant_StringValue(handle self)
        i64 Variant_IntValue(handle self)
        f64 Variant_DoubleValue(handle self)
        bool Variant_BoolValue(handle self)
        void delete_Variant(handle self)

        # Version
        handle new_Version()
        void delete_Version(handle self)
        i32 Version_Major_get(handle self)
        void Version_Major_set(handle self, i32 value)
        i32 Version_Minor_get(handle self)
        void Version_Minor_set(handle self, i32 value)
        i32 Version_Revision_get(handle self)
        void Version_Revision_set(handle self, i32 value)
        i32 Version_Hotfix_get(handle self)
        void Version_Hotfix_set(handle self, i32 value)
        text Version_String_get(handle self) checked
        void Version_String_set(handle self, text value) checked

        # Application
        handle new_Application()
        void delete_Application(handle self)
        text Application_ServerProduction_get()
        text Application_ServerStaging_get()
        text Application_ServerDevelopment_get()
        void Application_SetRequestTimeout(i32 connectionTimeoutMillis)
        void Application_Initialize_0(text publisherName, text productName) checked
        void Application_Initialize_1(text publisherName) checked
        void Application_Initialize_2()
        void Application_InitializeWithPath_0(text absolutePath) checked
        void Application_InitializeWithPath_1()
        void Application_Update() pump
        void Application_Activate()
        void Application_Suspend()
        void Application_UrlOpened_0(text url, text sourceApplication) checked
        void Application_UrlOpened_1(text url) checked
        void Application_Destroy()
        void Application_SetLogger(ptr logger)
        void Application_EnableInternalLogger()
        void Application_DisableInternalLogger()
        bool Application_IsInternalLoggerEnabled()
        void Application_OverwriteServiceConfiguration(text name, text url, handle parameters) checked
        void Application_StartFlurrySession(text apiKey) checked
        void Application_RequestRatingsPrompt()
        bool Application_IsRatingsPromptSupported()
        void Application_LogRemote(i32 level, text tag, text message) checked

        # IdentitySessionParameters
        handle new_IdentitySessionParameters()
        void delete_IdentitySessionParameters(handle self)
        text IdentitySessionParameters_ServerUrl_get(handle self) checked
        void IdentitySessionParameters_ServerUrl_set(handle self, text value) checked
        text IdentitySessionParameters_ClientId_get(handle self) checked
        void IdentitySessionParameters_ClientId_set(handle self, text value) checked
        text IdentitySessionParameters_ClientVersion_get(handle self) checked
        void IdentitySessionParameters_ClientVersion_set(handle self, text value) checked
        text IdentitySessionParameters_ClientSecret_get(handle self) checked
        void IdentitySessionParameters_ClientSecret_set(handle self, text value) checked
        text IdentitySessionParameters_Locale_get(handle self) checked
        void IdentitySessionParameters_Locale_set(handle self, text value) checked
        text IdentitySessionParameters_DistributionChannel_get(handle self) checked
        void IdentitySessionParameters_DistributionChannel_set(handle self, text value) checked
        text IdentitySessionParameters_Definition_get(handle self) checked
        void IdentitySessionParameters_Definition_set(handle self, text value) checked
        text IdentitySessionParameters_BuildId_get(handle self) checked
        void IdentitySessionParameters_BuildId_set(handle self, text value) checked

        # Session
        ptr new_Session(handle parameters) checked
        void delete_Session(handle self)
        void Session_director_connect(handle self, ptr failure, ptr findPlayersSuccess, ptr newSessionSuccess, ptr updateAccessToken, ptr attachedTokenUpdateRequested)
        bool Session_HasRestorableSession()
        void Session_RegisterPlayer(handle self, ptr onSuccess, ptr onFailure)
        void Session_Login(handle self, handle credentials, ptr onSuccess, ptr onFailure) checked
        void Session_Restore_0(handle self, ptr onSuccess, ptr onFailure)
        void Session_Restore_1(handle self, text refreshToken, ptr onSuccess, ptr onFailure) checked
        void Session_Attach(handle self, ptr onAttachedTokenUpdateRequested, ptr onFailure)
        void Session_FindPlayers(handle self, i32 type, handle ids, ptr onSuccess, ptr onFailure) checked
        void Session_UpdateAccessToken_0(handle self, ptr onSuccess, ptr onFailure)
        void Session_UpdateAccessToken_1(handle self)
        handle Session_GetCurrentPlayer(handle self)
        text Session_GetRefreshToken(handle self)
        handle Session_GetAccessToken(handle self)
        text Session_GetEncodedAppEnv(handle self)
        text Session_GetEnvironment(handle parameters) checked
        u64 Session_GetSessionId(handle self)
        text Session_GetAccountId(handle self)
        text Session_GetSharedAccountId(handle self)
        text Session_GetAccessTokenString(handle self)
        handle Session_GetParams(handle self)
        ptr Session_Upcast(handle self)
        void Session_OnFailureCallback(handle self, ptr context, i32 errorCode)
        void Session_OnFailureCallbackSwigExplicitSession(handle self, ptr context, i32 errorCode)
        void Session_OnFindPlayersSuccessCallback(handle self, ptr context, handle players)
        void Session_OnFindPlayersSuccessCallbackSwigExplicitSession(handle self, ptr context, handle players)
        void Session_OnNewSessionSuccessCallback(handle self, ptr context)
        void Session_OnNewSessionSuccessCallbackSwigExplicitSession(handle self, ptr context)
        void Session_OnUpdateAccessTokenCallback(handle self, ptr context, handle accessToken)
        void Session_OnUpdateAccessTokenCallbackSwigExplicitSession(handle self, ptr context, handle accessToken)
        text Session_OnAttachedTokenUpdateRequestedCallback(handle self, ptr context)
        text Session_OnAttachedTokenUpdateRequestedCallbackSwigExplicitSession(handle self, ptr context)

        # IdentitySessionBase
        void delete_IdentitySessionBase(handle self)
        text IdentitySessionBase_GetAccountId(handle self)
        text IdentitySessionBase_GetSharedAccountId(handle self)
        text IdentitySessionBase_GetAccessTokenString(handle self)
        handle IdentitySessionBase_GetParams(handle self)
        void IdentitySessionBase_SetProfileField(handle self, text key, handle data) checked
        void IdentitySessionBase_SetProfileFields(handle self, handle data) checked
        void IdentitySessionBase_ClearProfileFields(handle self)
        text IdentitySessionBase_GetProfileFieldsAsJson(handle self)

        # SwigTools
        ptr SwigTools_MakeSessionSharedPtr(ptr session)
        ptr SwigTools_CopySessionSharedPtr(ptr sharedPtr)
        ptr SwigTools_DowncastSessionSharedPtr(ptr sharedPtr)
        ptr SwigTools_GetSessionPtr(ptr sharedPtr)
        void SwigTools_FreeSessionSharedPtr(ptr sharedPtr)
        ptr SwigTools_MakeIdentitySharedPtr(ptr identity)
        ptr SwigTools_GetIdentitySessionBasePtr(ptr sharedPtr)
        void SwigTools_FreeIdentitySharedPtr(ptr sharedPtr)

        # NetworkCredentials
        handle new_NetworkCredentials_0(i32 provider, text credentials) checked
        handle new_NetworkCredentials_1(handle other) checked
        void delete_NetworkCredentials(handle self)
        i32 NetworkCredentials_GetNetworkProvider(handle self)
        text NetworkCredentials_GetNetworkName(handle self)
        text NetworkCredentials_GetCredentials(handle self)

        # Credential builders
        handle VantrelAccountNetworkCredentialsBuilder_Create(text email, text password) checked
        handle DummyNetworkCredentialsBuilder_Create(text id) checked
        handle FacebookNetworkCredentialsBuilder_Create(text token) checked
        handle GoogleNetworkCredentialsBuilder_Create_0(text clientId, text clientSecret, text serverAuthCode, text redirectUri) checked
        handle GoogleNetworkCredentialsBuilder_Create_1(text clientId, text accessToken) checked
        handle GameCenterNetworkCredentialsBuilder_Create(text playerId) checked

        # AccessToken
        handle new_AccessToken_0(text accessToken, i64 expiresAtMSecs) checked
        handle new_AccessToken_1(handle other) checked
        void delete_AccessToken(handle self)
        text AccessToken_GetToken(handle self)
        bool AccessToken_IsExpired(handle self)
        i64 AccessToken_ExpiresInMillis(handle self)

        # Consents
        handle new_Consents(ptr session) checked
        void delete_Consents(handle self)
        void Consents_director_connect(handle self, ptr updateAnswerSuccess, ptr getConsentsSuccess, ptr error)
        void Consents_GetConsents(handle self, text locale, ptr onSuccess, ptr onError) checked
        void Consents_UpdateAnswer(handle self, text consentId, text consentVersion, i32 answer, ptr onSuccess, ptr onError) checked
        void Consents_OnUpdateAnswerSuccessCallback(handle self, ptr context)
        void Consents_OnUpdateAnswerSuccessCallbackSwigExplicitConsents(handle self, ptr context)
        void Consents_OnGetConsentsSuccessCallback(handle self, ptr context, handle consents)
        void Consents_OnGetConsentsSuccessCallbackSwigExplicitConsents(handle self, ptr context, handle consents)
        void Consents_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void Consents_OnErrorCallbackSwigExplicitConsents(handle self, ptr context, i32 errorCode, text message)

        # Consents.Consent
        handle new_Consents_Consent_0(text id, text version, i32 answer, handle sections, handle properties, handle grants, i64 modified) checked
        handle new_Consents_Consent_1(handle other) checked
        void delete_Consents_Consent(handle self)
        text Consents_Consent_Id_get(handle self) checked
        void Consents_Consent_Id_set(handle self, text value) checked
        text Consents_Consent_Version_get(handle self) checked
        void Consents_Consent_Version_set(handle self, text value) checked
        i32 Consents_Consent_Answer_get(handle self)
        void Consents_Consent_Answer_set(handle self, i32 value)
        handle Consents_Consent_Sections_get(handle self)
        void Consents_Consent_Sections_set(handle self, handle value)
        handle Consents_Consent_Properties_get(handle self)
        void Consents_Consent_Properties_set(handle self, handle value)
        handle Consents_Consent_Grants_get(handle self)
        void Consents_Consent_Grants_set(handle self, handle value)
        i64 Consents_Consent_Modified_get(handle self)
        void Consents_Consent_Modified_set(handle self, i64 value)

        # Consents.Section
        handle new_Consents_Section_0(text id, text text, text locale, text url) checked
        handle new_Consents_Section_1(handle other) checked
        void delete_Consents_Section(handle self)
        text Consents_Section_Id_get(handle self) checked
        void Consents_Section_Id_set(handle self, text value) checked
        text Consents_Section_Text_get(handle self) checked
        void Consents_Section_Text_set(handle self, text value) checked
        text Consents_Section_Locale_get(handle self) checked
        void Consents_Section_Locale_set(handle self, text value) checked
        text Consents_Section_Url_get(handle self) checked
        void Consents_Section_Url_set(handle self, text value) checked

        # TosDialog
        handle new_TosDialog_0(ptr session, text locale) checked
        handle new_TosDialog_1(ptr session) checked
        handle new_TosDialog_2(ptr session, handle tosConsent) checked
        void delete_TosDialog(handle self)
        void TosDialog_director_connect(handle self, ptr initSuccess, ptr dialogDismissed, ptr error)
        void TosDialog_Initialize(handle self, ptr onSuccess, ptr onError) checked
        void TosDialog_Show(handle self, ptr callback) checked
        i32 TosDialog_GetTosState(handle self)
        text TosDialog_TosConsentIdentifier()
        bool TosDialog_IsSupported()
        void TosDialog_OnInitSuccessCallback(handle self, ptr context, i32 state)
        void TosDialog_OnInitSuccessCallbackSwigExplicitTosDialog(handle self, ptr context, i32 state)
        void TosDialog_OnDialogDismissedCallback(handle self, ptr context, i32 state)
        void TosDialog_OnDialogDismissedCallbackSwigExplicitTosDialog(handle self, ptr context, i32 state)
        void TosDialog_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void TosDialog_OnErrorCallbackSwigExplicitTosDialog(handle self, ptr context, i32 errorCode, text message)

        # Ads
        handle new_Ads(ptr session) checked
        void delete_Ads(handle self)
        void Ads_director_connect(handle self, ptr sizeChanged, ptr actionInvoked, ptr renderer, ptr stateChanged, ptr newContent, ptr rewardResult)
        void Ads_AddPlacement_0(handle self, text placement) checked
        void Ads_AddPlacement_1(handle self, text placement, ptr renderer) checked
        void Ads_AddPlacement_2(handle self, text placement, i32 x, i32 y, i32 width, i32 height) checked
        void Ads_AddPlacementNormalized(handle self, text placement, f32 x, f32 y, f32 width, f32 height) checked
        void Ads_StartSession(handle self)
        bool Ads_Show(handle self, text placement) checked
        void Ads_Hide(handle self, text placement) checked
        void Ads_SetTargetingParams_0(handle self, handle parameters) checked
        void Ads_SetTargetingParams_1(handle self, text placement, handle parameters) checked
        void Ads_SetStateChangedHandler(handle self, ptr handler)
        void Ads_SetSizeChangedHandler(handle self, ptr handler)
        void Ads_SetActionInvokedHandler(handle self, ptr handler)
        void Ads_SetRewardResultHandler(handle self, ptr handler)
        void Ads_SetNewContentHandler(handle self, ptr handler)
        i32 Ads_GetState(handle self, text placement) checked
        void Ads_HandleClick(handle self, text placement) checked
        void Ads_TrackEvent_0(handle self, text placement, i32 type) checked
        void Ads_TrackEvent_1(handle self, text placement, i32 type, text id) checked
        void Ads_RefreshNativePlacement(handle self, text placement) checked
        void Ads_SetTrackingParams(handle self, text placement, handle parameters) checked
        void Ads_OnSizeChangedHandler(handle self, ptr handler, text placement, i32 width, i32 height)
        void Ads_OnSizeChangedHandlerSwigExplicitAds(handle self, ptr handler, text placement, i32 width, i32 height)
        bool Ads_OnActionInvokedHandler(handle self, ptr handler, text placement, text action)
        bool Ads_OnActionInvokedHandlerSwigExplicitAds(handle self, ptr handler, text placement, text action)
        bool Ads_OnRendererHandler(handle self, ptr handler, text placement, text contentType, handle content)
        bool Ads_OnRendererHandlerSwigExplicitAds(handle self, ptr handler, text placement, text contentType, handle content)
        void Ads_OnStateChangedHandler(handle self, ptr handler, text placement, i32 state)
        void Ads_OnStateChangedHandlerSwigExplicitAds(handle self, ptr handler, text placement, i32 state)
        void Ads_OnNewContentHandler(handle self, ptr handler, text placement, i32 count)
        void Ads_OnNewContentHandlerSwigExplicitAds(handle self, ptr handler, text placement, i32 count)
        void Ads_OnRewardResultHandler(handle self, ptr handler, text placement, i32 result, text data)
        void Ads_OnRewardResultHandlerSwigExplicitAds(handle self, ptr handler, text placement, i32 result, text data)

        # Analytics
        handle new_Analytics(ptr session) checked
        void delete_Analytics(handle self)
        void Analytics_Log_0(handle self, text eventName, handle parameters) checked
        void Analytics_Log_1(handle self, text eventName) checked

        # Player
        handle new_Player_0(ptr identity) checked
        handle new_Player_1(handle other) checked
        void delete_Player(handle self)
        void Player_director_connect(handle self, ptr failure, ptr success)
        void Player_AddNetwork(handle self, handle credentials, ptr onSuccess, ptr onFailure) checked
        void Player_RemoveNetwork(handle self, i32 network, ptr onSuccess, ptr onFailure)
        void Player_SetData(handle self, handle data, ptr onSuccess, ptr onFailure) checked
        text Player_GetPlayerId(handle self)
        text Player_GetCustomerId(handle self)
        handle Player_GetNetworks(handle self)
        handle Player_GetData(handle self)
        bool Player_IsMigrated(handle self)
        void Player_OnFailureCallback(handle self, ptr context, i32 errorCode)
        void Player_OnFailureCallbackSwigExplicitPlayer(handle self, ptr context, i32 errorCode)
        void Player_OnSuccessCallback(handle self, ptr context)
        void Player_OnSuccessCallbackSwigExplicitPlayer(handle self, ptr context)

        # PlayerData
        handle new_PlayerData_0()
        handle new_PlayerData_1(handle other) checked
        void delete_PlayerData(handle self)
        handle PlayerData_GetPublic(handle self)
        handle PlayerData_GetPrivate(handle self)
        bool PlayerData_SetPublic_0(handle self, handle data) checked
        bool PlayerData_SetPublic_1(handle self, text key, text value) checked
        bool PlayerData_SetPrivate_0(handle self, handle data) checked
        bool PlayerData_SetPrivate_1(handle self, text key, text value) checked
        void PlayerData_SetBirthday(handle self, text date) checked
        void PlayerData_SetBirthdayFromAge(handle self, u32 age)
        text PlayerData_GetBirthday(handle self)
        void PlayerData_SetGender(handle self, i32 gender)
        i32 PlayerData_GetGender(handle self)

        # OtherPlayer
        handle new_OtherPlayer_0()
        handle new_OtherPlayer_1(handle other) checked
        void delete_OtherPlayer(handle self)
        text OtherPlayer_GetPlayerId(handle self)
        handle OtherPlayer_GetData(handle self)
        handle OtherPlayer_GetNetworks(handle self)

        # OtherPlayerData
        handle new_OtherPlayerData_0(handle data) checked
        handle new_OtherPlayerData_1(handle other) checked
        void delete_OtherPlayerData(handle self)
        handle OtherPlayerData_GetPublic(handle self)

        # Assets
        handle new_Assets_0(ptr identity) checked
        handle new_Assets_1(ptr identity, bool enableResume) checked
        void delete_Assets(handle self)
        void Assets_director_connect(handle self, ptr loadSuccess, ptr error, ptr progress, ptr metadata, ptr removeComplete, ptr removeFailed)
        text Assets_Get(handle self, text assetName) checked
        text Assets_GetChecksum(handle self, text assetName) checked
        void Assets_Load_0(handle self, handle assetNames, ptr onSuccess, ptr onError, ptr onProgress) checked
        void Assets_Load_1(handle self, handle assetNames, i32 timeoutMs, ptr onSuccess, ptr onError, ptr onProgress) checked
        void Assets_LoadMetadata_0(handle self, ptr onSuccess, ptr onError) checked
        void Assets_LoadMetadata_1(handle self, handle assetNames, ptr onSuccess, ptr onError) checked
        void Assets_RemoveObsoleteAssets(handle self, ptr onComplete, ptr onFailed) checked

        # Assets.Info
        handle new_Assets_Info()
        void delete_Assets_Info(handle self)
        text Assets_Info_Name_get(handle self) checked
        void Assets_Info_Name_set(handle self, text value) checked
        text Assets_Info_Hash_get(handle self) checked
        void Assets_Info_Hash_set(handle self, text value) checked
        text Assets_Info_CdnUrl_get(handle self) checked
        void Assets_Info_CdnUrl_set(handle self, text value) checked
        i64 Assets_Info_Size_get(handle self)
        void Assets_Info_Size_set(handle self, i64 value)
        text Assets_Info_ToString(handle self)

        # AppConfiguration
        handle new_AppConfiguration(ptr identity) checked
        void delete_AppConfiguration(handle self)
        void AppConfiguration_director_connect(handle self, ptr success, ptr error)
        void AppConfiguration_Fetch(handle self, ptr onSuccess, ptr onError)
        text AppConfiguration_GetSignature(handle self)
        void AppConfiguration_OnSuccessCallback(handle self, ptr context, text json)
        void AppConfiguration_OnSuccessCallbackSwigExplicitAppConfiguration(handle self, ptr context, text json)
        void AppConfiguration_OnErrorCallback(handle self, ptr context, i32 status, text message)
        void AppConfiguration_OnErrorCallbackSwigExplicitAppConfiguration(handle self, ptr context, i32 status, text message)

        # PushNotifications
        handle new_PushNotifications(ptr identity, text deviceToken) checked
        void delete_PushNotifications(handle self)
        void PushNotifications_director_connect(handle self, ptr success, ptr error)
        void PushNotifications_RegisterDevice(handle self, ptr onSuccess, ptr onError)
        void PushNotifications_UnregisterDevice(handle self, ptr onSuccess, ptr onError)
        void PushNotifications_NotificationClicked(handle self, text campaignId, ptr onSuccess, ptr onError) checked
        text PushNotifications_GetDeviceToken(handle self)
        void PushNotifications_OnSuccessCallback(handle self, ptr context)
        void PushNotifications_OnSuccessCallbackSwigExplicitPushNotifications(handle self, ptr context)
        void PushNotifications_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void PushNotifications_OnErrorCallbackSwigExplicitPushNotifications(handle self, ptr context, i32 errorCode, text message)

        # PrivacyWeb
        handle new_PrivacyWeb()
        void delete_PrivacyWeb(handle self)
        void PrivacyWeb_Open_0(ptr session, text locale) checked
        void PrivacyWeb_Open_1(ptr session, text locale, handle customArguments) checked
        void PrivacyWeb_OpenCustom_0(ptr session, text locale, text baseUrl) checked
        void PrivacyWeb_OpenCustom_1(ptr session, text locale, text baseUrl, handle customArguments) checked

        # NetworkTime
        handle new_NetworkTime(ptr identity) checked
        void delete_NetworkTime(handle self)
        void NetworkTime_director_connect(handle self, ptr syncSuccess, ptr syncError)
        void NetworkTime_Sync(handle self, ptr onSuccess, ptr onError)
        u64 NetworkTime_GetTime(handle self)
        bool NetworkTime_IsSync(handle self)
        void NetworkTime_OnSyncSuccessCallback(handle self, ptr context, u64 time)
        void NetworkTime_OnSyncSuccessCallbackSwigExplicitNetworkTime(handle self, ptr context, u64 time)
        void NetworkTime_OnSyncErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void NetworkTime_OnSyncErrorCallbackSwigExplicitNetworkTime(handle self, ptr context, i32 errorCode, text message)

        # Summary
        handle new_Summary(ptr identity) checked
        void delete_Summary(handle self)
        void Summary_director_connect(handle self, ptr success, ptr error)
        void Summary_RequestSummary(handle self, ptr onSuccess, ptr onError)
        void Summary_OnSuccessCallback(handle self, ptr context, handle response)
        void Summary_OnSuccessCallbackSwigExplicitSummary(handle self, ptr context, handle response)
        void Summary_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void Summary_OnErrorCallbackSwigExplicitSummary(handle self, ptr context, i32 errorCode, text message)

        # Summary.Response
        handle new_Summary_Response_0()
        handle new_Summary_Response_1(i32 state, i64 requested, i64 completed, i64 estimatedCompletion, text id, text url, text details) checked
        handle new_Summary_Response_2(handle other) checked
        void delete_Summary_Response(handle self)
        i32 Summary_Response_State_get(handle self)
        void Summary_Response_State_set(handle self, i32 value)
        i64 Summary_Response_Requested_get(handle self)
        void Summary_Response_Requested_set(handle self, i64 value)
        i64 Summary_Response_Completed_get(handle self)
        void Summary_Response_Completed_set(handle self, i64 value)
        i64 Summary_Response_EstimatedCompletion_get(handle self)
        void Summary_Response_EstimatedCompletion_set(handle self, i64 value)
        text Summary_Response_Id_get(handle self) checked
        void Summary_Response_Id_set(handle self, text value) checked
        text Summary_Response_Url_get(handle self) checked
        void Summary_Response_Url_set(handle self, text value) checked
        text Summary_Response_Details_get(handle self) checked
        void Summary_Response_Details_set(handle self, text value) checked

        # Attribution
        handle new_Attribution(ptr identity) checked
        void delete_Attribution(handle self)
        void Attribution_director_connect(handle self, ptr deferredDeepLink)
        void Attribution_SetDeferredDeepLinkHandler(handle self, ptr handler)
        void Attribution_SendPostInstallEvent(text data) checked
        void Attribution_OnDeferredDeepLinkHandler(handle self, ptr context, text deeplink)
        void Attribution_OnDeferredDeepLinkHandlerSwigExplicitAttribution(handle self, ptr context, text deeplink)

        # Eraser
        handle new_Eraser(ptr identity) checked
        void delete_Eraser(handle self)
        void Eraser_director_connect(handle self, ptr success, ptr error, ptr cancelSuccess)
        void Eraser_RequestErasure(handle self, ptr onSuccess, ptr onError)
        void Eraser_GetErasureState(handle self, ptr onSuccess, ptr onError)
        void Eraser_CancelErasure(handle self, ptr onSuccess, ptr onError)
        void Eraser_OnSuccessCallback(handle self, ptr context, handle erasure)
        void Eraser_OnSuccessCallbackSwigExplicitEraser(handle self, ptr context, handle erasure)
        void Eraser_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void Eraser_OnErrorCallbackSwigExplicitEraser(handle self, ptr context, i32 errorCode, text message)
        void Eraser_OnCancelSuccessCallback(handle self, ptr context)
        void Eraser_OnCancelSuccessCallbackSwigExplicitEraser(handle self, ptr context)

        # Eraser.Erasure
        handle new_Eraser_Erasure_0()
        handle new_Eraser_Erasure_1(i32 state, i64 created, i64 lastModified, i64 scheduledErasure)
        handle new_Eraser_Erasure_2(handle other) checked
        void delete_Eraser_Erasure(handle self)
        i32 Eraser_Erasure_State_get(handle self)
        void Eraser_Erasure_State_set(handle self, i32 value)
        i64 Eraser_Erasure_Created_get(handle self)
        void Eraser_Erasure_Created_set(handle self, i64 value)
        i64 Eraser_Erasure_LastModified_get(handle self)
        void Eraser_Erasure_LastModified_set(handle self, i64 value)
        i64 Eraser_Erasure_ScheduledErasure_get(handle self)
        void Eraser_Erasure_ScheduledErasure_set(handle self, i64 value)

        # ErasureDialog
        handle new_ErasureDialog_0(ptr identity, text locale) checked
        handle new_ErasureDialog_1(ptr identity) checked
        void delete_ErasureDialog(handle self)
        void ErasureDialog_director_connect(handle self, ptr initSuccess, ptr dialogDismissed, ptr error)
        void ErasureDialog_Initialize(handle self, ptr onSuccess, ptr onError)
        void ErasureDialog_Show(handle self, ptr callback)
        bool ErasureDialog_GetErasureCompleted(handle self)
        bool ErasureDialog_IsSupported()
        void ErasureDialog_OnInitSuccessCallback(handle self, ptr context)
        void ErasureDialog_OnInitSuccessCallbackSwigExplicitErasureDialog(handle self, ptr context)
        void ErasureDialog_OnDialogDismissedCallback(handle self, ptr context)
        void ErasureDialog_OnDialogDismissedCallbackSwigExplicitErasureDialog(handle self, ptr context)
        void ErasureDialog_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void ErasureDialog_OnErrorCallbackSwigExplicitErasureDialog(handle self, ptr context, i32 errorCode, text message)

        # Storage
        handle new_Storage_0(ptr identity, i32 scope) checked
        handle new_Storage_1(ptr identity) checked
        void delete_Storage(handle self)
        void Storage_director_connect(handle self, ptr dataGetError, ptr dataByAccountIdGet, ptr dataSetConflict, ptr dataGet, ptr dataSet, ptr dataSetFailed)
        void Storage_Set_0(handle self, text key, text value, ptr onSuccess, ptr onFailure, ptr onConflict, i32 mode) checked
        void Storage_Set_1(handle self, text key, text value, ptr onSuccess, ptr onFailure, ptr onConflict) checked
        void Storage_Get_0(handle self, text key, ptr onSuccess, ptr onError) checked
        void Storage_Get_1(handle self, handle accountIds, text key, ptr onSuccess, ptr onError) checked
        void Storage_OnDataGetErrorCallback(handle self, ptr context, text key, i32 errorCode)
        void Storage_OnDataGetErrorCallbackSwigExplicitStorage(handle self, ptr context, text key, i32 errorCode)
        void Storage_OnDataByAccountIdGetCallback(handle self, ptr context, text key, handle data)
        void Storage_OnDataByAccountIdGetCallbackSwigExplicitStorage(handle self, ptr context, text key, handle data)
        text Storage_OnDataSetConflictCallback(handle self, ptr context, text key, text local, text remote)
        text Storage_OnDataSetConflictCallbackSwigExplicitStorage(handle self, ptr context, text key, text local, text remote)
        void Storage_OnDataGetCallback(handle self, ptr context, text key, text value)
        void Storage_OnDataGetCallbackSwigExplicitStorage(handle self, ptr context, text key, text value)
        void Storage_OnDataSetCallback(handle self, ptr context, text key)
        void Storage_OnDataSetCallbackSwigExplicitStorage(handle self, ptr context, text key)
        void Storage_OnDataSetFailedCallback(handle self, ptr context, text key, i32 errorCode)
        void Storage_OnDataSetFailedCallbackSwigExplicitStorage(handle self, ptr context, text key, i32 errorCode)

        # GameLogs
        handle new_GameLogs(ptr identity) checked
        void delete_GameLogs(handle self)
        void GameLogs_director_connect(handle self, ptr success, ptr error)
        void GameLogs_Post(handle self, text description, handle items, ptr onSuccess, ptr onError) checked
        void GameLogs_OnSuccessCallback(handle self, ptr context, i64 logId)
        void GameLogs_OnSuccessCallbackSwigExplicitGameLogs(handle self, ptr context, i64 logId)
        void GameLogs_OnErrorCallback(handle self, ptr context, i32 errorCode, text message)
        void GameLogs_OnErrorCallbackSwigExplicitGameLogs(handle self, ptr context, i32 errorCode, text message)

        # GameLogs.Item
        handle new_GameLogs_Item_0(text description, text fileName, text contentType, ptr content, u64 length) checked
        handle new_GameLogs_Item_1(handle other) checked
        void delete_GameLogs_Item(handle self)

        # GameLogItems
        void GameLogItems_Clear(handle self)
        void GameLogItems_Add(handle self, handle x) checked
        u32 GameLogItems_size(handle self)
        u32 GameLogItems_capacity(handle self)
        void GameLogItems_reserve(handle self, u32 n)
        handle new_GameLogItems_0()
        handle new_GameLogItems_1(handle other) checked
        handle new_GameLogItems_2(i32 capacity) checked
        handle GameLogItems_getitemcopy(handle self, i32 index) checked
        handle GameLogItems_getitem(handle self, i32 index) checked
        void GameLogItems_setitem(handle self, i32 index, handle val) checked
        void GameLogItems_AddRange(handle self, handle values) checked
        handle GameLogItems_GetRange(handle self, i32 index, i32 count) checked
        void GameLogItems_Insert(handle self, i32 index, handle x) checked
        void GameLogItems_InsertRange(handle self, i32 index, handle values) checked
        void GameLogItems_RemoveAt(handle self, i32 index) checked
        void GameLogItems_RemoveRange(handle self, i32 index, i32 count) checked
        handle GameLogItems_Repeat(handle value, i32 count) checked
        void GameLogItems_Reverse_0(handle self)
        void GameLogItems_Reverse_1(handle self, i32 index, i32 count) checked
        void GameLogItems_SetRange(handle self, i32 index, handle values) checked
        void delete_GameLogItems(handle self)
        """;

    /// <summary>
    /// Null until All is first read. The nullable wrapper keeps "not parsed yet" apart from a
    /// parsed array, since ImmutableArray is a struct and its default value is an uninitialised
    /// array that throws when enumerated. The field is assigned only after Parse returns, so if a
    /// row is malformed it stays null and the next read of All parses again and throws the same
    /// exception.
    /// </summary>
    static ImmutableArray<EntryPoint>? all;
    /// <summary>
    /// Index over the same EntryPoint objects that All holds, keyed by ExportName and not by the
    /// stub name. It stays null until the first call of Find, so a caller that only enumerates All
    /// does not pay for building it. A frozen dictionary costs more to build than a plain one but
    /// is quick to read, which suits a table that does not change after parsing.
    /// </summary>
    static FrozenDictionary<string, EntryPoint>? byExportName;

    /// <summary>Every entry point, in table order.</summary>
    public static ImmutableArray<EntryPoint> All => all ??= Parse(Source);

    /// <summary>The entry point the library exports under this name, if the table declares one.</summary>
    public static EntryPoint? Find(string exportName)
    {
        // Keys cannot collide here. Parse has already refused repeated stub names, and ExportName
        // maps different names to different results: prefixed ones begin with "Nimbra_", while the
        // unprefixed ones begin with "SWIGRegister". Ordinal comparison makes the lookup exact and
        // case-sensitive, as exported symbol names are. Reading All may trigger the first parse,
        // so a malformed table makes this line throw FormatException.
        byExportName ??= All.ToFrozenDictionary(e => e.ExportName, StringComparer.Ordinal);
        // The caller must pass the full exported name. "Nimbra_Application_Update" finds the row
        // Application_Update, whereas "Application_Update" alone gives null.
        // "SWIGRegisterStringCallback_NIMBRASDK" is found as it stands, because ExportName adds no
        // prefix to it. An unknown name is an ordinary null result and not an exception, so
        // callers have to test for it.
        return byExportName.TryGetValue(exportName, out var e) ? e : null;
    }

    /// <summary>Reads table text; throws <see cref="FormatException"/> naming the line of a malformed row.</summary>
    public static ImmutableArray<EntryPoint> Parse(string source)
    {
        // Collects rows in the order they are read, which is the table order that All promises. It
        // is local to the call, so an exception halfway through discards the rows read so far and
        // no caller ever sees a partial table.
        var rows = ImmutableArray.CreateBuilder<EntryPoint>();
        // Stub names seen so far in the whole text. The set is not cleared at a group heading, so
        // a name may occur once in the table and not once per group. Comparison is ordinal, which
        // means that names differing only in case count as two entry points.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The heading in force for the rows that follow. It starts empty, so rows placed before
        // any heading are accepted and get an empty group. It changes only at the next heading: a
        // blank line separates groups for the reader but does not end one.
        string group = "";
        // Counts within the table text, starting at 1 for its first line, and serves only the
        // error messages. Headings and blank lines count too: in Source, the row new_StringDict_0
        // is number 15, after a heading, eleven rows, one blank line and the StringDict heading.
        int lineNo = 0;
        // Splitting on the line feed alone handles both newline styles, because a carriage return
        // left at the end of a piece is whitespace and the Trim below removes it. Empty pieces are
        // kept on purpose: dropping them here would make the reported positions drift from the
        // text.
        foreach (var raw in source.Split('\n'))
        {
            // Must come before the skips below. If it stood after them, blank lines and headings
            // would go uncounted and an error message would point above the row it means.
            lineNo++;
            // Removes indentation, trailing blanks and any carriage return, so the tests below can
            // rely on the first character being meaningful. ParseRow also receives this trimmed
            // text, and the error messages quote it instead of the raw line.
            var line = raw.Trim();
            // Has to precede the heading test, which reads the first character and would throw an
            // index exception on an empty string. An entirely empty source therefore passes
            // through this branch once and yields an empty array.
            if (line.Length == 0) continue;
            // The rest of the line becomes the group as free text, so dots and spaces are fine, as
            // in "Consents.Consent" or "Credential builders". There is no separate syntax for
            // remarks: a line starting with # in the middle of a group would rename the group for
            // all rows below it until the next heading.
            if (line[0] == '#') { group = line[1..].Trim(); continue; }
            // ParseRow reports any defect as null, and this is where it becomes an exception,
            // because only this loop knows the position. Parsing stops at the first bad row, so
            // several mistakes come to light one at a time. Skipping the row instead would leave
            // an entry point out of the table without notice.
            var row = ParseRow(line, group) ?? throw new FormatException($"Entry-point table line {lineNo} is malformed: {line}");
            // Add returns false when the name is already present. The check runs on the stub name
            // and comes after ParseRow, so a row that is both malformed and repeated is reported
            // as malformed. Find depends on this rule, since its index needs one entry per
            // exported name. Rows that differ only in parameters are still repeats: an overload
            // needs a name of its own.
            if (!names.Add(row.Name)) throw new FormatException($"Entry-point table line {lineNo} repeats {row.Name}");
            // Reached only by rows that are well formed and new, so everything in the builder
            // satisfies both rules.
            rows.Add(row);
        }
        // Gives callers a fixed array that they can share without copying. A source with no rows
        // gives an empty, initialised array, which is safe to enumerate, and never a default one.
        return rows.ToImmutable();
    }

    /// <summary>
    /// Turns one trimmed signature into a record, or returns null if any piece is out of place. It
    /// cuts the line at its parentheses into three parts: result and name before, parameters
    /// between, check word after. For "bool StringDict_Remove(handle self, text key) checked" these
    /// are "bool StringDict_Remove", "handle self, text key" and "checked". The group is passed
    /// through unchecked. Null is used for every refusal, so the caller learns that the row is
    /// wrong but not which part.
    /// </summary>
    static EntryPoint? ParseRow(string line, string group)
    {
        // Takes the first opening and the last closing parenthesis, so a surplus one ends up
        // inside the parameter text. In "void A(ptr x)) checked" the inner text becomes "ptr x)",
        // and the name "x)" then fails IsIdentifier. In the StringDict_Remove row the two
        // positions are 22 and 44.
        int open = line.IndexOf('('), close = line.LastIndexOf(')');
        // One comparison covers two cases, a closing parenthesis that is missing (-1) and one that
        // stands before the opening one. Past this point close is greater than open, so the slices
        // below have valid bounds, including "()", where the inner slice is simply empty.
        if (open < 0 || close < open) return null;
        // Dropping empty entries allows several spaces between the words or before the
        // parenthesis. Only the space character separates, though: a tab between result and name
        // leaves them as a single word, and the count test below refuses the row.
        var head = line[..open].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two words are required, so a row without a result kind or with an extra modifier
        // is refused. The length is tested first because the later operands index into the array.
        // The boolean from TryParse is what counts: on failure it sets the kind to Void, which is
        // also a valid result here. Kind words match case-sensitively, so "Bool" is not accepted
        // for "bool".
        if (head.Length != 2 || !Kinds.TryParse(head[0], out var result) || !IsIdentifier(head[1])) return null;
        // When the closing parenthesis is the last character, the range starts at the end of the
        // string, which is allowed and gives an empty text. Trimming makes the number of spaces
        // before the check word irrelevant.
        var tail = line[(close + 1)..].Trim();
        // Left without a starting value so that the compiler insists on every path through the
        // switch either setting it or returning. A case added later without an assignment then
        // fails to compile instead of falling back to some default mode.
        CheckMode check;
        // The words recognised here are the same ones EntryPoint.ToString writes after the
        // parenthesis. A new CheckMode needs its word in both places, or a printed entry point can
        // no longer be read back as a table row.
        switch (tail)
        {
            // A row with no word is valid, so leaving out "checked" raises no error here: the
            // entry point is quietly taken as one whose caller does not look at the error slot.
            // StringDict_size is such a row.
            case "": check = CheckMode.None; break;
            // Used by rows such as StringDict_getitem. The choice belongs to the single row and
            // not to its group or its method name: StringDict_ContainsKey takes a text key and is
            // marked, while NetworkProviderDict_ContainsKey takes an i32 key and is not.
            case "checked": check = CheckMode.Checked; break;
            // In Source, only Application_Update carries this word. It has a mode of its own
            // because callbacks are delivered during the call and check for themselves, which
            // neither of the other two modes describes.
            case "pump": check = CheckMode.Pump; break;
            // The whole tail has to match, so "Checked", "checked pump" or a remark after the
            // parenthesis makes the row malformed. Falling back to None here would hide a misspelt
            // word and change how errors from that call are treated.
            default: return null;
        }
        // Keeps the parameters in written order, which is the order of the native arguments. For
        // an entry point without parameters it stays empty and still yields an initialised array,
        // which EntryPoint.ToString needs because it enumerates Params without testing for a
        // default array.
        var ps = ImmutableArray.CreateBuilder<AbiParam>();
        // Trimmed so that "( )" is treated like "()". Without it the single space would pass the
        // length test below, give a piece with no words in it, and the row would be refused.
        var inner = line[(open + 1)..close].Trim();
        // Needed because splitting an empty string still returns one empty piece. Without this
        // test that piece would fail the two-word rule, and every row without parameters, such as
        // Application_Update() or new_StringDict_0(), would count as malformed.
        if (inner.Length > 0)
        {
            // Empty pieces are kept, unlike in the word splits. A doubled or trailing comma, as in
            // "handle self,", therefore produces a piece with no words and the row is refused,
            // instead of silently losing a parameter.
            foreach (var part in inner.Split(','))
            {
                // The blank after each comma leaves a leading space on every piece but the first.
                // Dropping empty entries absorbs it: " text key" gives the two words "text" and
                // "key".
                var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Position decides which word is the kind and which the name, so "text text" in
                // new_Consents_Section_0 is a text parameter called text. Void is a known kind and
                // would pass TryParse, but it stands for no value and makes sense only as a
                // result, so it is excluded explicitly. One bad parameter rejects the whole row,
                // because a signature with an argument missing would no longer describe the native
                // function.
                if (words.Length != 2 || !Kinds.TryParse(words[0], out var kind) || kind == AbiKind.Void || !IsIdentifier(words[1])) return null;
                // Both words have passed their checks by now. For StringDict_Remove the loop adds
                // (Handle, "self") and then (Text, "key"); the object a method works on is written
                // out as an ordinary first parameter and gets no special treatment here.
                ps.Add(new AbiParam(kind, words[1]));
            }
        }
        // Stores the stub name as written and leaves the prefix to ExportName, so a row must not
        // spell "Nimbra_" itself or the prefix would appear twice. Record equality is of little
        // use across separate parses: ImmutableArray compares by its underlying array, so two
        // readings of the same row with parameters are not equal. Compare by Name or ExportName
        // instead.
        return new EntryPoint(head[1], result, ps.ToImmutable(), check, group);
    }

    /// <summary>
    /// Decides whether a word can serve as an entry-point or parameter name: an ASCII letter or
    /// underscore first, then ASCII letters, digits and underscores. Letters outside ASCII are
    /// refused although C# itself would allow them. Keywords are not looked at, since the test
    /// concerns characters only.
    /// </summary>
    static bool IsIdentifier(string s)
    {
        // The length test comes first so that reading the first character cannot go out of range;
        // an empty word gives false instead of an exception. Digits are refused only in this
        // position: "new_StringDict_0" passes, while "0_StringDict" does not.
        if (s.Length == 0 || !(char.IsAsciiLetter(s[0]) || s[0] == '_')) return false;
        // Covers the first character a second time, which changes nothing, because whatever passed
        // the test above also passes the wider one below.
        foreach (var c in s)
        {
            // This is what catches leftovers from the simple splitting in ParseRow, such as a
            // stray parenthesis, a tab inside a word, a pointer star or a dot. A nested type is
            // therefore written with underscores in a name, as in Consents_Consent_Id_get,
            // although its group heading may say "Consents.Consent".
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        }
        // Reached only when the word is not empty and no character was refused.
        return true;
    }
}
