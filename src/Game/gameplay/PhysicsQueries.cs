/// <summary>One hit of a ray query: where the ray met the collider, and which collider.</summary>
public struct RayHit
{
    public Vector3 point;
    public Collider? collider;
}

/// <summary>
/// The ray queries that presentation and menu code asks of the physics layer, behind one seam: the
/// physics layer (or a test) installs <see cref="raycastNonAlloc"/>; without one, a ray hits nothing.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>Fills <paramref name="results"/> with at most its length of hits, in no particular order; returns how many.</summary>
    public delegate int RaycastNonAllocQuery(Ray ray, RayHit[] results, float maxDistance, int layerMask);

    public static RaycastNonAllocQuery? raycastNonAlloc;

    public static int RaycastNonAlloc(Ray ray, RayHit[] results, float maxDistance, int layerMask) =>
        raycastNonAlloc?.Invoke(ray, results, maxDistance, layerMask) ?? 0;
}
