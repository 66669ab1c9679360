using QMCommon.VectorExtensions;

namespace QMCommon.AR
{
    /// <summary>
    /// The platform's surface tracker: reports each surface's appearance, its changes and its
    /// disappearance. A removed surface is reported while it is still in <see cref="GetAllSurfaces"/>,
    /// and never again afterwards.
    /// </summary>
    public class SurfaceTrackerDevice
    {
        public event Action<Surface>? onSurfaceAdded;
        public event Action<Surface>? onSurfaceUpdated;
        public event Action<Surface>? onSurfaceRemoved;

        public virtual void Init() { }
        public virtual void Update() { }
        public virtual void LateUpdate() { }
        /// <summary>The live list of known surfaces, in order of addition (none on the base).</summary>
        public virtual List<Surface>? GetAllSurfaces() => null;
        public virtual void SetTrackingEnabled(bool enabled) { }
        public virtual void Reset() { }

        /// <summary>Subscribes, then replays every surface that already exists to this handler only.</summary>
        public void AddSurfaceAddedListener(Action<Surface>? handler)
        {
            if (handler == null) return;
            onSurfaceAdded += handler;
            var all = GetAllSurfaces();
            if (all == null) return;
            for (int i = 0; i < all.Count; i++) handler(all[i]);
        }

        public void AddSurfaceUpdatedListener(Action<Surface>? handler) => onSurfaceUpdated += handler;
        public void AddSurfaceRemovedListener(Action<Surface>? handler) => onSurfaceRemoved += handler;
        public void RemoveSurfaceAddedListener(Action<Surface>? handler) => onSurfaceAdded -= handler;
        public void RemoveSurfaceUpdatedListener(Action<Surface>? handler) => onSurfaceUpdated -= handler;
        public void RemoveSurfaceRemovedListener(Action<Surface>? handler) => onSurfaceRemoved -= handler;

        protected void OnSurfaceAdded(Surface surface) => onSurfaceAdded?.Invoke(surface);
        protected void OnSurfaceUpdated(Surface surface) => onSurfaceUpdated?.Invoke(surface);
        protected void OnSurfaceRemoved(Surface surface) => onSurfaceRemoved?.Invoke(surface);

        /// <summary>
        /// The height of the surface under a horizontal point (x, z): among the surfaces whose rectangle
        /// holds it, the one whose centre is nearest; the earlier one on a tie. None when no rectangle does.
        /// </summary>
        public float? GetGroundLevel(Vector2 xz)
        {
            var all = GetAllSurfaces();
            if (all == null) return null;
            Surface? best = null;
            float bestDistance = float.PositiveInfinity;
            for (int i = 0; i < all.Count; i++)
            {
                var s = all[i];
                if (!s.ContainsPoint(xz)) continue;
                BestMatch.UpdateIfLess(ref best, ref bestDistance, s, Vector2.DistanceSquared(s.position.SwizzleXZ(), xz));
            }
            return best?.position.Y;
        }
    }
}
