/*
 * Holds the remaining services, from app configuration to assets, and the records they work with.
 * A service here adds only its own state to SimService and inherits the release that gives its
 * session count back. Records without views or maps are copied with MemberwiseClone, while the
 * player data records copy their maps and leave their view handles at 0. PlayerState stands apart
 * as a plain object with no handle kind, clone or release.
 */
namespace CloudLibrary.Core;

internal sealed class SimAppConfiguration : SimService, IKind
{
    public static string KindName => "AppConfiguration";
    public override string Kind => KindName;
    public nint Success, Error;
}

internal sealed class SimPushNotifications : SimService, IKind
{
    public static string KindName => "PushNotifications";
    public override string Kind => KindName;
    public nint Success, Error;
    public string DeviceToken = "";
}

internal sealed class SimNetworkTime : SimService, IKind
{
    public static string KindName => "NetworkTime";
    public override string Kind => KindName;
    public nint SyncSuccess, SyncError;
    /// <summary>
    /// SyncedAt and SyncedAtTick are 0 before anything is stored in them, which looks like any
    /// other reading, so this flag is what tells whether they hold a result.
    /// </summary>
    public bool Synced;
    public ulong SyncedAt;
    public long SyncedAtTick;
}

internal sealed class SimSummary : SimService, IKind
{
    public static string KindName => "Summary";
    public override string Kind => KindName;
    public nint Success, Error;
}

internal sealed class SimSummaryResponse : SimRecord, IKind
{
    public static string KindName => "Summary.Response";
    public override string Kind => KindName;
    public int State;
    public long Requested, Completed, EstimatedCompletion;
    public string? Id, Url, Details;
    /// <summary>
    /// A shallow copy is enough here because the fields are numbers and immutable strings. A view
    /// handle or a collection added to this class would be shared by both copies, and Clone would
    /// then have to be written out as in SimPlayerData.
    /// </summary>
    public override SimRecord Clone() => (SimSummaryResponse)MemberwiseClone();
}

internal sealed class SimAttribution : SimService, IKind
{
    public static string KindName => "Attribution";
    public override string Kind => KindName;
    public nint DeepLink;
    public nint Registration;
}

internal sealed class SimEraser : SimService, IKind
{
    public static string KindName => "Eraser";
    public override string Kind => KindName;
    public nint Success, Error, CancelSuccess;
}

/// <summary>
/// Carries the same four values as CloudStore.StoredErasure, where ScheduledErasure is called
/// Scheduled. A new value has to be added to both to survive a restart.
/// </summary>
internal sealed class SimErasure : SimRecord, IKind
{
    public static string KindName => "Eraser.Erasure";
    public override string Kind => KindName;
    public int State;
    public long Created, LastModified, ScheduledErasure;
    public override SimRecord Clone() => (SimErasure)MemberwiseClone();
}

/// <summary>
/// Unlike SimTosDialog it keeps no State, and Sim.Dismiss looks for a SimTosDialog only, so an
/// erasure dialog put in the terms queue would get no Dismissed call from there.
/// </summary>
internal sealed class SimErasureDialog : SimService, IKind
{
    public static string KindName => "ErasureDialog";
    public override string Kind => KindName;
    public nint InitSuccess, Dismissed, Error;
}

internal sealed class SimStorage : SimService, IKind
{
    public static string KindName => "Storage";
    public override string Kind => KindName;
    public int Scope;
    public nint DataGetError, DataByAccountIdGet, DataSetConflict, DataGet, DataSet, DataSetFailed;
    /// <summary>The version of each key this object last read or wrote: a write over a newer one is a conflict.</summary>
    public readonly Dictionary<string, long> Seen = new(StringComparer.Ordinal);
}

internal sealed class SimGameLogs : SimService, IKind
{
    public static string KindName => "GameLogs";
    public override string Kind => KindName;
    public nint Success, Error;
}

internal sealed class SimGameLogItem : SimRecord, IKind
{
    public static string KindName => "GameLogs.Item";
    public override string Kind => KindName;
    public string Description = "", FileName = "", ContentType = "";
    public byte[] Content = [];
    /// <summary>
    /// The copy shares the Content array with its source. Give an item new content by assigning
    /// another array; writing into the existing one changes both.
    /// </summary>
    public override SimRecord Clone() => (SimGameLogItem)MemberwiseClone();
}

internal sealed class SimGameLogItems : RecordVector<SimGameLogItem>, IKind
{
    public static string KindName => "GameLogItems";
    public override string Kind => KindName;
}

internal sealed class SimAssets : SimService, IKind
{
    public static string KindName => "Assets";
    public override string Kind => KindName;
    public bool Resume;
    public nint LoadSuccess, Error, Progress, Metadata, RemoveComplete, RemoveFailed;
}

internal sealed class SimAssetsInfo : SimRecord, IKind
{
    public static string KindName => "Assets.Info";
    public override string Kind => KindName;
    public string? Name, Hash, CdnUrl;
    public long Size;
    public override SimRecord Clone() => (SimAssetsInfo)MemberwiseClone();
}

internal sealed class SimAssetsInfoDict : RecordMap<string, SimAssetsInfo>, IKind
{
    /// <summary>
    /// Asset names match exactly, by character code, so "Map" and "map" are separate entries.
    /// </summary>
    public SimAssetsInfoDict() : base(StringComparer.Ordinal) { }
    public static string KindName => "AssetsInfoDict";
    public override string Kind => KindName;
}

/// <summary>What the cloud keeps of one player besides the session: data, networks and the like.</summary>
internal sealed class PlayerState
{
    /// <summary>
    /// The map fields are readonly, so the same maps last as long as the object and are changed in
    /// place. Code that needs a stable picture must copy them, as SimPlayerData.Clone does with its
    /// own.
    /// </summary>
    public readonly SortedDictionary<string, string> Public = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, string> Private = new(StringComparer.Ordinal);
    public readonly SortedDictionary<int, string> Networks = new();
    public string Birthday = "";
    public int Gender;
    public string CustomerId = "";
}

internal sealed class SimPlayerData : SimRecord, IKind, IReleasable
{
    public static string KindName => "PlayerData";
    public override string Kind => KindName;
    public SortedDictionary<string, string> Public = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Private = new(StringComparer.Ordinal);
    public string Birthday = "";
    public int Gender;
    public nint PublicView, PrivateView;

    /// <summary>
    /// Each map is copied with its ordinal comparer, which the constructor would otherwise replace
    /// by culture order. PublicView and PrivateView are left out on purpose: they stay 0, so
    /// releasing the clone cannot release containers the source still owns.
    /// </summary>
    public override SimRecord Clone() => new SimPlayerData
    {
        Public = new(Public, StringComparer.Ordinal), Private = new(Private, StringComparer.Ordinal), Birthday = Birthday, Gender = Gender,
    };

    /// <summary>
    /// Drop skips a view that is 0, so this also works for a record whose maps were never handed
    /// out, and for a second call.
    /// </summary>
    public void ReleaseContents()
    {
        SimConsent.Drop(ref PublicView);
        SimConsent.Drop(ref PrivateView);
    }
}

internal sealed class SimOtherPlayerData : SimRecord, IKind, IReleasable
{
    public static string KindName => "OtherPlayerData";
    public override string Kind => KindName;
    public SortedDictionary<string, string> Public = new(StringComparer.Ordinal);
    public nint PublicView;
    /// <summary>
    /// PublicView is not copied, for the handle has one owner, the record that releases it. The
    /// clone gets its own map, so adding a key to one leaves the other as it was.
    /// </summary>
    public override SimRecord Clone() => new SimOtherPlayerData { Public = new(Public, StringComparer.Ordinal) };
    public void ReleaseContents() => SimConsent.Drop(ref PublicView);
}
