using System.Collections;
using Platform.ArFramework;

/// <summary>
/// Restarts the phone framework's session on request: disable and reset at once, create and enable
/// in the next frame, and count as resetting until one real second later (surfaces are neither added
/// nor kept meanwhile).
/// </summary>
public class ARSessionHandler : QMCommon.SingleInstanceBehavior<ARSessionHandler>
{
    /// <summary>The framework's session component the session is re-created from (designer reference).</summary>
    public PhoneArSessionComponent? session;

    /// <summary>True from a reset request until the restarted session has settled.</summary>
    public bool isResetting;

    Routine? resetRoutine;

    public void ResetSession()
    {
        // A reset during a reset starts over: the flag stays set until the latest restart has settled.
        if (resetRoutine != null && !resetRoutine.IsDone) resetRoutine.Stop();
        isResetting = true;
        resetRoutine = StartRoutine(ResetRoutine());
    }

    /// <summary>The designer's session component, or the one in the rig the AR camera built.</summary>
    PhoneArSessionComponent? SessionComponent()
    {
        if (Alive(session)) return session;
        var rig = QMCommon.AR.ARCamera.GetInstance()?.GetRootObject();
        session = rig != null ? rig.GetComponentInChildren<PhoneArSessionComponent>(includeInactive: true) : null;
        return session;
    }

    IEnumerator ResetRoutine()
    {
        var lifecycle = PhoneAr.Session;
        lifecycle.DisableSession();
        lifecycle.ResetSession();
        yield return null;
        lifecycle.CreateSession(SessionComponent());
        lifecycle.EnableSession();
        yield return new WaitForSecondsRealtime(1f);
        isResetting = false;
    }
}
