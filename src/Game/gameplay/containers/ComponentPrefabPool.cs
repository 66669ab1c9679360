using System.Collections;
using System.Globalization;
using System.Text;

/// <summary>A <see cref="PrefabPool{T}"/> of scene components: the pool kind of every level block.</summary>
public class ComponentPrefabPool<T> : PrefabPool<T> where T : Component
{
    public ComponentPrefabPool(Transform disabledParentTransform, T prefab, int capacity, Action<T>? copyCreated = null)
        : base(disabledParentTransform, prefab, capacity, copyCreated)
    {
    }

    /// <summary>Each copy is made free-standing, then parked under the disabled parent.</summary>
    protected override T MakeCopy()
    {
        var copy = EngineObject.Instantiate(prefab);
        copy.Transform.SetParent(disabledParentTransform, false);
        return copy;
    }

    /// <summary>Takes a copy out under <paramref name="parent"/>; null when the pool is exhausted.</summary>
    public T? Pop(Transform parent)
    {
        var obj = PopInternal();
        obj?.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>
    /// Takes a copy out under <paramref name="parent"/> at a local pose; null when the pool is
    /// exhausted. While the developer log has flagged a non-finite value, each step reports itself.
    /// </summary>
    public T? Pop(Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        T? obj = null;
        Transform? tfm = null;
        try { obj = PopInternal(); }
        catch (Exception e) { ReportException("Exception in popinternal", e); }
        if (DrDebugLogView.highQualityCode) Log.Info("Error after PopInternal");
        if (obj == null) return null;

        try { tfm = obj.Transform; }
        catch (Exception e) { ReportException("Exception in obj.transform", e); }
        if (DrDebugLogView.highQualityCode) Log.Info("Error after obj.transform");
        if (tfm == null) return obj;

        try { tfm.SetParent(parent, false); }
        catch (Exception e) { ReportException("Exception in tfm.SetParent", e); }
        if (DrDebugLogView.highQualityCode) Log.Info("Error after tfm.SetParent");

        try { tfm.LocalPosition = localPosition; }
        catch (Exception e) { ReportException("Exception in tfm.localPosition = localPosition", e); }
        if (DrDebugLogView.highQualityCode) Log.Info("Error after tfm.localPosition = localPosition");

        try { tfm.LocalRotation = localRotation; }
        catch (Exception e) { ReportException("Exception in tfm.localRotation = localRotation", e); }
        if (DrDebugLogView.highQualityCode) Log.Info("Error after tfm.localRotation = localRotation");

        if (DrDebugLogView.highQualityCode)
        {
            DrDebugLogView.highQualityCode = false;
            DrDebug.Log(Dump(obj, tfm, localPosition, localRotation), LogCategory.Standard);
        }
        return obj;
    }

    /// <summary>Parks the copy under the disabled parent again; a copy that is not out is refused.</summary>
    public void Push(T obj)
    {
        if (!CanPush(obj)) return;
        obj.Transform.SetParent(disabledParentTransform, false);
        PushInternal(obj);
    }

    static void ReportException(string step, Exception e)
    {
        Log.Info(step);
        var sb = new StringBuilder("Exception yo!\n");
        sb.Append(e.Message).Append('\n').Append(e.StackTrace).Append('\n').Append(e.Source).Append('\n').Append(e.TargetSite);
        foreach (DictionaryEntry entry in e.Data) sb.Append('\n').Append(entry.Key).Append(": ").Append(entry.Value);
        DrDebug.Log(sb.ToString(), LogCategory.Standard);
        DrDebugLogView.highQualityCode = true;
    }

    static string Dump(T obj, Transform tfm, Vector3 localPosition, Quaternion localRotation)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(c, $"name {obj.Name} id {obj.InstanceId}\n");
        sb.Append(c, $"requested localPosition {localPosition} localRotation {localRotation}\n");
        sb.Append(c, $"localPosition {tfm.LocalPosition} localRotation {tfm.LocalRotation} localScale {tfm.LocalScale}\n");
        sb.Append(c, $"position {tfm.Position} rotation {tfm.Rotation} lossyScale {tfm.LossyScale}\n");
        var p = tfm.Parent;
        if (p != null)
        {
            sb.Append(c, $"parent localPosition {p.LocalPosition} localRotation {p.LocalRotation} localScale {p.LocalScale}\n");
            sb.Append(c, $"parent position {p.Position} rotation {p.Rotation} lossyScale {p.LossyScale}\n");
        }
        return sb.ToString();
    }
}
