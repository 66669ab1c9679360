/*
 * Scrolls a content rectangle inside a view rectangle by rewriting the content's anchored
 * position. Drag and wheel handlers and the normalised setters move it at once, while LateUpdate
 * adds the glide and the spring back, then raises the change event. They share bounds cached in
 * the view's local units, which UpdateBounds must refresh before CalculateOffset or Normalized
 * reads them. The velocity gathered in LateUpdate during a drag is what carries the content on
 * after release.
 */
using System.Numerics;

namespace Engine;

public enum ScrollMovementType
{
    /// <summary>
    /// No edge applies: CalculateOffset returns zero, so nothing corrects the position.
    /// </summary>
    Unrestricted = 0,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic = 1,
    /// <summary>
    /// The edge correction is added in full before the position is applied, so drag, wheel and
    /// glide stop at the edge.
    /// </summary>
    Clamped = 2,
}

/// <summary>
/// A scroll view: its content rectangle moves inside the viewport when dragged or wheeled, with
/// inertia and an elastic edge. Normalised positions run 0..1 (vertical 0 is the bottom).
/// </summary>
public sealed class ScrollRect : Behavior, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] RectTransform? content;
    [SerializeField] RectTransform? viewport;
    [SerializeField] bool horizontal = true;
    [SerializeField] bool vertical = true;
    [SerializeField] ScrollMovementType movementType = ScrollMovementType.Elastic;
    [SerializeField] float elasticity = 0.1f;
    [SerializeField] bool inertia = true;
    /// <summary>
    /// Fraction of the speed left after one second of gliding: 0.135 keeps 13.5%, 1 keeps it all
    /// and 0 stops at once.
    /// </summary>
    [SerializeField] float decelerationRate = 0.135f;
    [SerializeField] float scrollSensitivity = 30f;

    readonly UiEvent<Vector2> onValueChanged = new();
    /// <summary>
    /// velocity is in anchored units per second. pointerStart (view-local) and contentStart
    /// (anchored) are fixed when a drag begins; previous is the position LateUpdate last reported.
    /// </summary>
    Vector2 velocity, pointerStart, contentStart, previous;
    bool dragging;
    /// <summary>
    /// View and content edges in the view's local units, valid only until either rectangle moves;
    /// the content's may be widened to the view's size.
    /// </summary>
    Vector2 viewMin, viewMax, contentMin, contentMax;

    public RectTransform? Content { get => content; set => content = value; }
    /// <summary>The visible area (this object's rectangle unless set).</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public ScrollMovementType MovementType { get => movementType; set => movementType = value; }
    /// <summary>
    /// Serves as the smoothing time of the spring in LateUpdate; the floor keeps it above zero.
    /// </summary>
    public float Elasticity { get => elasticity; set => elasticity = MathF.Max(0.01f, value); }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = MathX.Clamp01(value); }
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>
    /// The cast throws unless the object's transform is a RectTransform, which is why Awake
    /// requests one.
    /// </summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    RectTransform ViewRect => viewport ?? RectTransform;

    public override void Awake() => SceneObject.UseTransform<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(0); }
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get { UpdateBounds(); return Normalized(1); }
        set => SetNormalized(value, 1);
    }

    /// <summary>
    /// Content pulled past an elastic edge still returns, because LateUpdate also runs on a
    /// non-zero offset.
    /// </summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Hidden length before the view's start over total hidden length: content -50..250 in a view
    /// 0..100 gives 50 / 200 = 0.25.
    /// </summary>
    float Normalized(int axis)
    {
        float cs = Get(contentMax - contentMin, axis), vs = Get(viewMax - viewMin, axis);
        float cmin = Get(contentMin, axis), vmin = Get(viewMin, axis);
        // Nothing is hidden, so the division below would be by about zero; the answer is just
        // which side the content lies on.
        if (cs <= vs + 1e-3f) return vmin > cmin ? 1f : 0f;
        return (vmin - cmin) / (cs - vs);
    }

    /// <summary>
    /// Inverse of Normalized: with 200 units hidden and a view starting at 0, 0.25 puts the
    /// content's start at -50. It ignores the horizontal and vertical switches, and the event
    /// follows from the next LateUpdate.
    /// </summary>
    void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UiSystem.LayoutCanvasOf(content);
        UpdateBounds();
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        float wantMin = Get(viewMin, axis) - MathX.Clamp01(value) * hidden;
        float shift = wantMin - Get(contentMin, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var p = content.AnchoredPosition;
        if (axis == 0) p.X += shift;
        else p.Y += shift;
        content.AnchoredPosition = p;
        // Otherwise a leftover glide would carry the content away from the position just set.
        velocity = Set(velocity, axis, 0f);
        UpdateBounds();
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static Vector2 Set(Vector2 v, int axis, float x) => axis == 0 ? new Vector2(x, v.Y) : new Vector2(v.X, x);

    void UpdateBounds()
    {
        var view = ViewRect;
        var vr = view.Rect;
        viewMin = vr.Min;
        viewMax = vr.Max;
        if (content == null)
        {
            contentMin = viewMin;
            contentMax = viewMax;
            return;
        }
        content.GetWorldCorners(out var bl, out var tl, out var tr, out var br);
        var m = view.WorldToLocalMatrix;
        var a = Vector3.Transform(bl, m);
        var b = Vector3.Transform(tr, m);
        // Taking min and max keeps the edges ordered when a scale mirrors the content.
        var mn = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
        var mx = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        // Content smaller than the view behaves as if it filled the view around its pivot.
        var size = mx - mn;
        var excess = (viewMax - viewMin) - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            // Widens the box so the pivot keeps its place in it: content 0..40 with pivot 0 in a
            // view 0..100 gets centre 0 + 30 + 20 = 50, hence 0..100 and no offset.
            float c = mn.X - excess.X * (pivot.X - 0.5f) + size.X * 0.5f;
            size.X = viewMax.X - viewMin.X;
            mn.X = c - size.X * 0.5f;
            mx.X = c + size.X * 0.5f;
        }
        if (excess.Y > 0f)
        {
            float c = mn.Y - excess.Y * (pivot.Y - 0.5f) + size.Y * 0.5f;
            size.Y = viewMax.Y - viewMin.Y;
            mn.Y = c - size.Y * 0.5f;
            mx.Y = c + size.Y * 0.5f;
        }
        contentMin = mn;
        contentMax = mx;
    }

    /// <summary>
    /// The correction that brings the content, once moved by delta, back over the view; zero when
    /// no edge shows. In a view 0..100, content at 10..310 gives -10 and content at -250..50 gives
    /// +50. A switched-off axis stays zero.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == ScrollMovementType.Unrestricted) return offset;
        var mn = contentMin + delta;
        var mx = contentMax + delta;
        if (horizontal)
        {
            float maxOffset = viewMax.X - mx.X, minOffset = viewMin.X - mn.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = viewMax.Y - mx.Y, minOffset = viewMin.Y - mn.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Resistance past an edge: grows with the pull but stays below the view's size. A pull of 100
    /// in a view of 100 shows about 35.
    /// </summary>
    static float RubberDelta(float over, float viewSize) =>
        (1f - 1f / (MathF.Abs(over) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(over);

    /// <summary>
    /// Restores the current value on a switched-off axis, then refreshes the bounds so they match
    /// the move.
    /// </summary>
    void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.AnchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p != cur)
        {
            content.AnchoredPosition = p;
            UpdateBounds();
        }
    }

    public override void LateUpdate()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var pos = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), v = Get(velocity, axis), p = Get(pos, axis);
                if (movementType == ScrollMovementType.Elastic && off != 0f)
                {
                    // Springs toward the edge, p + off, even with inertia off; v carries the
                    // spring's speed between frames.
                    p = MathX.SmoothDamp(p, p + off, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising to dt makes the slowdown independent of frame rate; under 1 unit per
                    // second it stops.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                pos = Set(pos, axis, p);
                velocity = Set(velocity, axis, v);
            }
            if (movementType == ScrollMovementType.Clamped)
            {
                offset = CalculateOffset(pos - content.AnchoredPosition);
                pos += offset;
            }
            SetContentPosition(pos);
        }
        var now = content.AnchoredPosition;
        if (dragging && inertia && dt > 0f)
        {
            var v = (now - previous) / dt;
            // Blends toward the measured speed, by 0.2 for a 0.02 s frame, so one jerky frame
            // doesn't decide the glide.
            velocity = Vector2.Lerp(velocity, v, MathX.Clamp01(dt * 10f));
        }
        if (now != previous)
        {
            // Stored before the event, so a listener that moves the content is reported on the
            // next LateUpdate.
            previous = now;
            onValueChanged.Invoke(NormalizedPosition);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != 0 || !IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || content == null) return;
        if (!ViewRect.ScreenPointToLocalPoint(e.Position, out var local)) return;
        UpdateBounds();
        // Measured from the drag's start rather than the last event, so resistance and clamping
        // don't accumulate.
        var pos = contentStart + (local - pointerStart);
        var offset = CalculateOffset(pos - content.AnchoredPosition);
        pos += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            // The position is at the edge by now; subtracting the damped correction lets it out
            // again by part of the pull.
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var d = e.ScrollDelta;
        // A positive vertical delta lowers the content, revealing what lies above.
        d.Y = -d.Y;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // also scrolls a vertical list.
            if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X;
            d.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y;
            d.Y = 0f;
        }
        var pos = content.AnchoredPosition + d * scrollSensitivity;
        // Elastic content may pass the edge here; LateUpdate then springs it back.
        if (movementType == ScrollMovementType.Clamped) pos += CalculateOffset(pos - content.AnchoredPosition);
        SetContentPosition(pos);
    }
}
