/// <summary>One hit of a ray query: where the ray met the collider, and which collider.</summary>
public struct RayHit
{
    public Vector3 point;
    public Collider? collider;
}

/// <summary>
/// The ray queries that presentation and menu code asks of the physics layer, behind one seam: the
/// engine's physics by default; a test may install its own (<see cref="UseEngine"/> puts the
/// engine's back); with none, a ray hits nothing.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>Fills <paramref name="results"/> with at most its length of hits, in no particular order; returns how many.</summary>
    public delegate int RaycastNonAllocQuery(Ray ray, RayHit[] results, float maxDistance, int layerMask);

    public static RaycastNonAllocQuery? raycastNonAlloc = EngineRaycastNonAlloc;

    static readonly RaycastHit[] engineHits = new RaycastHit[64];

    public static void UseEngine() => raycastNonAlloc = EngineRaycastNonAlloc;

    static int EngineRaycastNonAlloc(Ray ray, RayHit[] results, float maxDistance, int layerMask)
    {
        int n = Physics.RaycastNonAlloc(ray, engineHits, maxDistance, layerMask);
        if (n > results.Length) n = results.Length;
        for (int i = 0; i < n; i++) results[i] = new RayHit { point = engineHits[i].Point, collider = engineHits[i].Collider };
        return n;
    }

    public static int RaycastNonAlloc(Ray ray, RayHit[] results, float maxDistance, int layerMask) =>
        raycastNonAlloc?.Invoke(ray, results, maxDistance, layerMask) ?? 0;
}
