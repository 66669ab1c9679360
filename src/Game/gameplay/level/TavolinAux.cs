using System.Globalization;

/// <summary>Static helpers of the gameplay core.</summary>
public static partial class TavolinAux
{
    /// <summary>Degrees within which the head-mounted menu placement keeps a panel where it is.</summary>
    public const float GUI_ANGLE_THRESHOLD = 15f;

    public const float TRAJECTORY_VELOCITY_MUL = 0.015f;

    /// <summary>A scalar PID controller; the owner sets the gains.</summary>
    [Serializable]
    public class PidScalar
    {
        public float kp;
        public float ki;
        public float kd;
        public float integral;
        public float errorPrev;

        public float Tick(float error, float dt)
        {
            integral += error * dt;
            float result = kp * error + ki * integral + kd * (error - errorPrev) / dt;
            errorPrev = error;
            return result;
        }

        public void ResetCache()
        {
            integral = 0f;
            errorPrev = 0f;
        }
    }

    /// <summary>Floored modulo: the result has the sign of <paramref name="b"/> (−1 mod 4 is 3).</summary>
    public static int Mod(int a, int b) => (int)(a - b * Math.Floor(a / (double)b));

    public static float Mod(float a, float b) => (float)(a - Math.Floor(a / (double)b) * b);

    public static Vector3 x0z(Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 xy0(Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>Launch velocity for a hand direction: the steeper below horizontal, the slower.</summary>
    public static Vector3 CalcTrajectoryVelocity(Vector3 handDirection) =>
        handDirection * (MathX.Angle(MathX.Down, handDirection) * TRAJECTORY_VELOCITY_MUL * 10f);

    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>All values of an enumeration, in ascending order of their numbers.</summary>
    public static T[] EnumToArray<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values, static (a, b) => Convert.ToInt64(a, CultureInfo.InvariantCulture).CompareTo(Convert.ToInt64(b, CultureInfo.InvariantCulture)));
        return values;
    }

    /// <summary>
    /// Removes element <paramref name="i"/> while a loop walks the list: the last element takes its
    /// place, and <paramref name="i"/> steps back so that the loop's increment revisits the slot.
    /// </summary>
    public static void ReplaceWithLast<T>(List<T> list, ref int i, ref int n)
    {
        n -= 1;
        list[i] = list[n];
        list.RemoveAt(n);
        i -= 1;
    }

    /// <summary>
    /// Removes <paramref name="obj"/> by overwriting it with the last element (order is not kept).
    /// Never raises: a null, absent or empty case is reported to the developer log and the list is left alone.
    /// </summary>
    public static void ReplaceWithLast<T>(List<T> list, T? obj) where T : class
    {
        try
        {
            if (obj is null)
            {
                DrDebug.LogError("Replace with last: obj is null on list with name " + list.GetType().Name, LogCategory.Standard);
                DrDebug.Log("Replace with last: Stack trace is : " + Environment.StackTrace, LogCategory.Standard);
                return;
            }
            if (list.Count == 0)
            {
                DrDebug.LogError("Replace with last: list is empty on object with name " + NameOf(obj) + " and list with name " + list.GetType().Name, LogCategory.Standard);
                DrDebug.Log("Replace with last: Stack trace is : " + Environment.StackTrace, LogCategory.Standard);
                return;
            }
            int index = -1;
            for (int k = 0; k < list.Count; k++)
            {
                if (ReferenceEquals(list[k], obj)) { index = k; break; }
            }
            if (index < 0)
            {
                DrDebug.LogError("Replace with last: obj is not in list on object with name " + NameOf(obj) + " and list with name " + list.GetType().Name, LogCategory.Standard);
                DrDebug.Log("Replace with last: Stack trace is : " + Environment.StackTrace, LogCategory.Standard);
                return;
            }
            int last = list.Count - 1;
            list[index] = list[last];
            list.RemoveAt(last);
        }
        catch (Exception e)
        {
            DrDebug.LogError("Replace With last: Exception ", LogCategory.Standard);
            DrDebug.Log("e.Message= " + e.Message, LogCategory.Standard);
            DrDebug.Log("e.StackTrace= " + e.StackTrace, LogCategory.Standard);
            DrDebug.Log("e.Source= " + e.Source, LogCategory.Standard);
            DrDebug.Log("e.TargetSite= " + e.TargetSite, LogCategory.Standard);
        }
    }

    static string NameOf(object obj) => obj is EngineObject eo ? eo.Name : obj.ToString() ?? "";
}

public static partial class TavolinAux
{
    /// <summary>
    /// Switches a body between kinematic and dynamic in the order that keeps the physics quiet:
    /// discrete detection before turning kinematic, continuous dynamic after turning dynamic.
    /// </summary>
    public static void SetKinematic(Rigidbody rb, bool isKinematic)
    {
        if (isKinematic)
        {
            rb.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            rb.IsKinematic = true;
        }
        else
        {
            rb.IsKinematic = false;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }
    }

    /// <summary>Lets the joint's load settle free of the joint before its owner goes away.</summary>
    public static void DisconnectFromJointBeforeDestroy(SpringJoint? joint)
    {
        var body = joint?.ConnectedBody;
        if (body == null) return;
        body.Sleep();
        body.WakeUp();
    }
}

public static partial class TavolinAux
{
    /// <summary>
    /// The level's visible name: its number within its world (the flat index reduced by the level
    /// counts of the worlds before it) and its localised name.
    /// </summary>
    public static string CalcVisibleLevelName(int levelIndex, string levelNameStringId, TavolinWorld[] worlds)
    {
        int n = levelIndex + 1;
        for (int i = 0; i < worlds.Length; i++)
        {
            int count = worlds[i].levels.Length;
            if (count >= n) break;
            n -= count;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0}. {1}", n, GetLocalizedString(levelNameStringId));
    }

    /// <summary>The localised text of a string id; null, with a warning, when the tables do not hold it.</summary>
    public static string? GetLocalizedString(string? stringId)
    {
        if (!string.IsNullOrEmpty(stringId) && QMCommon.Locale.Instance.TryGetString(stringId, out var text) && !string.IsNullOrEmpty(text))
            return text;
        TavolinDebug.Warn("No string id for " + stringId);
        return null;
    }
}
