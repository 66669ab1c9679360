namespace QMCommon.AR
{
    /// <summary>
    /// One tracked surface. The same record travels with the added event, every updated event and the
    /// removed event of its surface; listeners key their tables by the record itself (identity).
    /// </summary>
    public sealed class Surface
    {
        /// <summary>Centre of the surface in AR world space.</summary>
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;
        /// <summary>x: extent along x, z: extent along z; y as the platform gives it.</summary>
        public Vector3 bounds;
        /// <summary>The framework object the surface stands for (a plane or plane anchor); none on the desktop.</summary>
        public object? anchor;
        /// <summary>The outline polygon as offsets from <see cref="position"/>; replaced, never edited, when it changes.</summary>
        public Vector3[] boundaryVertices = Array.Empty<Vector3>();

        /// <summary>
        /// Whether the horizontal point (x, z) lies in the world-axis rectangle of the bounds around the
        /// position (edges included); rotation and outline play no part.
        /// </summary>
        public bool ContainsPoint(Vector2 xz)
        {
            float hx = bounds.X / 2f, hz = bounds.Z / 2f;
            return position.X - hx <= xz.X && xz.X <= position.X + hx
                && position.Z - hz <= xz.Y && xz.Y <= position.Z + hz;
        }
    }
}
