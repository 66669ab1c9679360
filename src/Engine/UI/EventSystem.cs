using System.Numerics;

namespace Engine;

/// <summary>The pointer as the event system routes it to UI elements.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public int Button { get; internal set; }
    public int ClickCount { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer (the hit graphic's).</summary>
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Whether a release would count as a click (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a handler to stop the event going up the hierarchy.</summary>
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>The selected object hears this once per frame (text fields take keys here).</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(); }

/// <summary>
/// Routes the pointer to the UI once per frame, right after input is latched (before any
/// behaviour's update), so "pointer over UI" and "selected object" are settled for the whole frame.
/// A press goes to the topmost raycast target (and up its parents to the first handler); a
/// release over the same handler without a drag is a click. A press on nothing clears the
/// selection. The most recently enabled event system is <see cref="Current"/>.
/// </summary>
public sealed class EventSystem : Behavior
{
    static readonly List<EventSystem> systems = new();

    [SerializeField] int pixelDragThreshold = 10;

    readonly PointerEventData pointer = new();
    SceneObject? selected;
    SceneObject? hovered;
    Graphic? hit;
    Vector2 hitPosition;
    int hitFrame = -1;
    int lastClickFrame = -1000;
    bool selecting;

    static EventSystem()
    {
        Input.Latched += ProcessCurrent;
        Host.Resetting += systems.Clear;
    }

    public static EventSystem? Current
    {
        get
        {
            for (int i = systems.Count - 1; i >= 0; i--)
            {
                var s = systems[i];
                if (s.IsAlive && s.IsActiveAndEnabled) return s;
            }
            return null;
        }
    }

    /// <summary>Pointer movement in pixels before a press turns into a drag.</summary>
    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The selected object (the last pressed selectable; none after a press on nothing).</summary>
    public SceneObject? CurrentSelected => selected != null && selected.IsAlive ? selected : null;

    /// <summary>Whether the pointer is over a UI element that catches it (this frame).</summary>
    public bool IsPointerOverUiObject()
    {
        var pos = Input.MousePosition;
        if (hitFrame != Time.FrameCount || pos != hitPosition || (hit != null && !UiSystem.StillHit(hit, pos)))
        {
            // Asked outside the frame's routing, or the element went away since: look again.
            UiSystem.Layout();
            hit = UiSystem.Raycast(pos);
            hitPosition = pos;
            hitFrame = Time.FrameCount;
        }
        return hit != null;
    }

    /// <summary>The same for a pointer id (the mouse and the first touch are one pointer here).</summary>
    public bool IsPointerOverUiObject(int pointerId) => IsPointerOverUiObject();

    /// <summary>Selects an object (deselecting the one before); none clears the selection.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (selecting) return;
        if (obj == selected) return;
        selecting = true;
        try
        {
            var old = selected;
            selected = obj;
            if (old != null && old.IsAlive) Send<IDeselectHandler>(old, static (h, _) => h.OnDeselect(), null);
            if (obj != null && obj.IsAlive) Send<ISelectHandler>(obj, static (h, _) => h.OnSelect(), null);
        }
        finally { selecting = false; }
    }

    public override void OnEnable()
    {
        systems.Remove(this);
        systems.Add(this);
    }

    public override void OnDisable()
    {
        systems.Remove(this);
        Release();
    }

    static void ProcessCurrent()
    {
        var s = Current;
        if (s == null) return;
        try { s.Process(); }
        catch (Exception e) { Log.Exception(e); }
    }

    void Release()
    {
        var p = pointer;
        if (p.Dragging && p.PointerDrag != null) Send<IEndDragHandler>(p.PointerDrag, static (h, e) => h.OnEndDrag(e!), p);
        p.PointerPress = p.PointerDrag = null;
        p.Dragging = false;
        if (hovered != null) ExitChain(hovered, null);
        hovered = null;
    }

    internal void Process()
    {
        UiSystem.Layout();
        var pos = Input.MousePosition;
        var p = pointer;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.Used = false;
        hit = UiSystem.Raycast(pos);
        hitPosition = pos;
        hitFrame = Time.FrameCount;
        var over = hit?.SceneObject;
        p.PointerEnter = over;

        if (over != hovered)
        {
            var old = hovered;
            hovered = over;
            if (old != null) ExitChain(old, over);
            if (over != null) EnterChain(over, old);
        }

        if (Input.GetMouseButtonDown(0)) Press(p, over);

        if (p.PointerDrag != null && Input.GetMouseButton(0))
        {
            if (!p.Dragging && (pos - p.PressPosition).Length() >= pixelDragThreshold)
            {
                p.Dragging = true;
                Send<IBeginDragHandler>(p.PointerDrag, static (h, e) => h.OnBeginDrag(e!), p);
                if (p.PointerPress != p.PointerDrag && p.PointerPress != null)
                {
                    // A drag on a scroll view cancels the press of the button inside it.
                    Send<IPointerUpHandler>(p.PointerPress, static (h, e) => h.OnPointerUp(e!), p);
                    p.PointerPress = null;
                }
                p.EligibleForClick = false;
            }
            if (p.Dragging && p.Delta != Vector2.Zero) Send<IDragHandler>(p.PointerDrag, static (h, e) => h.OnDrag(e!), p);
        }

        if (Input.GetMouseButtonUp(0)) Lift(p, over);

        var scroll = Input.MouseScrollDelta;
        if (scroll != Vector2.Zero && over != null)
        {
            p.ScrollDelta = scroll;
            Bubble<IScrollHandler>(over, static (h, e) => h.OnScroll(e!), p);
        }
        else p.ScrollDelta = Vector2.Zero;

        var sel = CurrentSelected;
        if (sel != null && sel.ActiveInHierarchy) Send<IUpdateSelectedHandler>(sel, static (h, _) => h.OnUpdateSelected(), null);
    }

    void Press(PointerEventData p, SceneObject? over)
    {
        p.PressPosition = p.Position;
        p.Button = 0;
        p.EligibleForClick = true;
        p.Dragging = false;
        if (over == null)
        {
            p.PointerPress = p.PointerDrag = null;
            SetSelected(null);
            return;
        }
        // A press outside the selected object's handler clears the selection first.
        var selectTarget = Handler<ISelectHandler>(over);
        if (selectTarget != selected) SetSelected(null);
        var downTarget = Bubble<IPointerDownHandler>(over, static (h, e) => h.OnPointerDown(e!), p);
        var clickTarget = Handler<IPointerClickHandler>(over);
        p.PointerPress = downTarget ?? clickTarget;
        p.PointerDrag = Handler<IDragHandler>(over);
        p.ClickCount = Time.FrameCount - lastClickFrame < 20 ? p.ClickCount + 1 : 1;
    }

    void Lift(PointerEventData p, SceneObject? over)
    {
        var press = p.PointerPress;
        if (press != null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e!), p);
        var clickTarget = over == null ? null : Handler<IPointerClickHandler>(over);
        if (press != null && p.EligibleForClick && clickTarget == press)
        {
            lastClickFrame = Time.FrameCount;
            Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e!), p);
        }
        if (p.Dragging && p.PointerDrag != null) Send<IEndDragHandler>(p.PointerDrag, static (h, e) => h.OnEndDrag(e!), p);
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    void EnterChain(SceneObject target, SceneObject? from)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (from != null && from.Transform.IsChildOf(t)) break;
            Send<IPointerEnterHandler>(t.SceneObject, static (h, e) => h.OnPointerEnter(e!), pointer);
        }
    }

    void ExitChain(SceneObject target, SceneObject? to)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            if (to != null && to.Transform.IsChildOf(t)) break;
            if (!t.IsAlive) break;
            Send<IPointerExitHandler>(t.SceneObject, static (h, e) => h.OnPointerExit(e!), pointer);
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an enabled handler of the kind.</summary>
    internal static SceneObject? Handler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Usable(comps[i])) return t.SceneObject;
        }
        return null;
    }

    static bool Usable(Component c) => c is not Behavior b || b.IsActiveAndEnabled;

    /// <summary>Calls the first handler up the hierarchy; returns its object.</summary>
    static SceneObject? Bubble<T>(SceneObject start, Action<T, PointerEventData?> call, PointerEventData? e) where T : class
    {
        var target = Handler<T>(start);
        if (target != null) Send(target, call, e);
        return target;
    }

    /// <summary>Calls every enabled handler of the kind on one object.</summary>
    static void Send<T>(SceneObject o, Action<T, PointerEventData?> call, PointerEventData? e) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !Usable(comps[i])) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex); }
            if (i >= comps.Count) break;
        }
    }
}
