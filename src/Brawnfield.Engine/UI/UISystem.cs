using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// The widget system: canvases and layout groups, the canvas-to-screen mapping, hit testing, the draw list for the
/// window, and the pointer events and clicks it makes from the <see cref="InputSource"/> each frame.
/// Hit order is the reverse of draw order: canvases by sort order, then depth first, later siblings on top.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    // Id of the pointer that the test helpers press with; real touches use their finger ids.
    private const int ScriptedPointerId = -1;

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<LayoutGroup> layouts = new();
    private readonly List<Pointer> pointers = new();
    private readonly Pointer scripted = new();
    private long enableCounter;
    private Vector2 screenSize = new(ReferenceWidth, ReferenceHeight);
    private int frameStamp;

    private enum PointerEvent { Down, Up, Click, BeginDrag, Drag, EndDrag }

    private sealed class Pointer
    {
        public readonly PointerEventData Data = new();
        public bool Active;
        public bool StartedOverUI;
        public bool Dragging;
        public bool ClickEligible;
        public bool ClickDelivered;
        public int SeenStamp;
        public GameObject? DownTarget;
        public GameObject? ClickTarget;
        public GameObject? DragTarget;
    }

    internal UISystem(Engine engine)
    {
        this.engine = engine;
        for (var i = 0; i < 10; i++) pointers.Add(new Pointer());
        Focus = new FocusNavigator(this, engine.Input);
    }

    /// <summary>The gamepad's focus on the panels' buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Size of the window's drawing area in screen pixels (set by the window; 1920×1080 until then).</summary>
    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X <= 0 || value.Y <= 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Screen size must be positive.");
            screenSize = value;
        }
    }

    /// <summary>Uniform scale that fits the 1920×1080 canvas in the screen.</summary>
    public float CanvasScale => MathF.Min(screenSize.X / ReferenceWidth, screenSize.Y / ReferenceHeight);

    /// <summary>Screen position of the canvas's top-left corner (the canvas is centred).</summary>
    public Vector2 CanvasOffset
    {
        get
        {
            var s = CanvasScale;
            return new Vector2((screenSize.X - ReferenceWidth * s) / 2, (screenSize.Y - ReferenceHeight * s) / 2);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - CanvasOffset) / CanvasScale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * CanvasScale + CanvasOffset;

    /// <summary>Pointer movement (canvas pixels) before a press becomes a drag; a drag cancels the click.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>A pointer that is down, or went down or up this frame, began on a widget that receives touches.</summary>
    public bool PointerOverUIThisFrame { get; private set; }

    /// <summary>The button under the mouse, as of the last frame.</summary>
    public Button? HoveredButton { get; private set; }

    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return canvases; }
    }

    /// <summary>Whether a widget that receives touches lies at this screen position.</summary>
    public bool IsPointerOverUI(Vector2 screenPos) => HitTest(ScreenToCanvas(screenPos)) != null;

    /// <summary>The top-most graphic that receives touches at this canvas point, or null.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        RebuildLayouts();
        return HitTestNow(canvasPoint);
    }

    /// <summary>
    /// Every visible graphic of the screen canvases in draw order (clears the list first), with its group alpha and
    /// clip. World-space canvases are left out: the window draws them in the scene (<see cref="CollectWorldCanvases"/>).
    /// </summary>
    public void CollectDrawList(List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        RebuildLayouts();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && !c.WorldSpace) Collect(c.GameObject, into, 1f, false, default, root: true);
        }
    }

    /// <summary>
    /// The visible graphics of one canvas in draw order (clears the list first); empty when the canvas is hidden.
    /// Rects of a world-space canvas are in its own pixels around the canvas object.
    /// </summary>
    public void CollectDrawList(Canvas canvas, List<Graphic> into)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (!canvas.Exists() || !canvas.IsActiveAndEnabled) return;
        RebuildLayouts();
        Collect(canvas.GameObject, into, 1f, false, default, root: true);
    }

    /// <summary>The shown world-space canvases (overhead bubbles), in sort order (clears the list first).</summary>
    public void CollectWorldCanvases(List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        SortCanvases();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.WorldSpace && c.IsActiveAndEnabled) into.Add(c);
        }
    }

    /// <summary>Lays out every layout group that changed; the draw list and hit tests do it on their own.</summary>
    public void ForceUpdateCanvases() => RebuildLayouts();

    /// <summary>
    /// Presses and releases at a canvas point at once, through the same hit test and events as a player's touch.
    /// True when the click reached an interactable button (or another click handler).
    /// </summary>
    public bool ClickAt(Vector2 canvasPoint)
    {
        RebuildLayouts();
        var p = scripted;
        Press(p, ScriptedPointerId, canvasPoint);
        Release(p, canvasPoint);
        return p.ClickDelivered;
    }

    /// <summary>
    /// Clicks the centre of a button, as a player would: a hidden, covered or disabled button does nothing, nor
    /// does one on a world-space canvas (its pixels are not the screen's).
    /// </summary>
    public bool Click(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Exists() || !button.IsActiveAndEnabled || RectTransform.InWorldCanvas(button.Transform)) return false;
        RebuildLayouts();
        return ClickAt(RectTransform.RectOf(button.GameObject).Center);
    }

    /// <summary>Whether a click on the button's centre would reach it now: shown, interactable and not covered.</summary>
    public bool IsReachable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.Exists() || !button.IsInteractable || RectTransform.InWorldCanvas(button.Transform)) return false;
        RebuildLayouts();
        var hit = HitTestNow(RectTransform.RectOf(button.GameObject).Center);
        return hit != null && FindButton(hit.GameObject) == button;
    }

    // ---- registration ----

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.EnableOrder = ++enableCounter;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(LayoutGroup group)
    {
        if (!layouts.Contains(group)) layouts.Add(group);
    }

    internal void Unregister(LayoutGroup group) => layouts.Remove(group);

    // ---- per frame ----

    internal void ProcessInput()
    {
        RebuildLayouts();
        var input = engine.Input;
        frameStamp++;
        PointerOverUIThisFrame = false;

        var hover = HitTestNow(ScreenToCanvas(input.MousePosition));
        HoveredButton = hover == null ? null : FindButton(hover.GameObject);

        for (var i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            var pos = ScreenToCanvas(t.Position);
            var p = FindPointer(t.FingerId);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (p != null) Cancel(p);
                    p = FreePointer();
                    Press(p, t.FingerId, ScreenToCanvas(t.StartPosition));
                    p.SeenStamp = frameStamp;
                    if (pos != p.Data.Position) Move(p, pos);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (p == null) break;
                    p.SeenStamp = frameStamp;
                    Move(p, pos);
                    break;
                case TouchPhase.Ended:
                    if (p == null) break;
                    if (p.StartedOverUI) PointerOverUIThisFrame = true;
                    Release(p, pos);
                    break;
            }
            if (p != null && p.Active && p.StartedOverUI) PointerOverUIThisFrame = true;
        }

        // A pointer whose touch vanished without ending lets go without a click.
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (p.Active && p.SeenStamp != frameStamp) Cancel(p);
        }

        if (input.ScrollDelta != 0 && hover != null)
        {
            var scroll = FindScrollRect(hover.GameObject);
            scroll?.ScrollWheel(input.ScrollDelta);
        }

        SortCanvases();
        Focus.Step(canvases);
    }

    // ---- pointers ----

    private Pointer? FindPointer(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Active && pointers[i].Data.PointerId == id) return pointers[i];
        return null;
    }

    private Pointer FreePointer()
    {
        for (var i = 0; i < pointers.Count; i++)
            if (!pointers[i].Active) return pointers[i];
        var p = new Pointer();
        pointers.Add(p);
        return p;
    }

    private void Press(Pointer p, int id, Vector2 pos)
    {
        p.Active = true;
        p.Dragging = false;
        p.ClickEligible = true;
        p.ClickDelivered = false;
        var d = p.Data;
        d.PointerId = id;
        d.Position = pos;
        d.PressPosition = pos;
        d.Delta = Vector2.Zero;
        d.Button = PointerButton.Left;
        d.IsDragging = false;
        var hit = HitTestNow(pos);
        p.StartedOverUI = hit != null;
        var obj = hit?.GameObject;
        p.DownTarget = FindHandler(obj, PointerEvent.Down);
        p.ClickTarget = FindHandler(obj, PointerEvent.Click);
        p.DragTarget = FindHandler(obj, PointerEvent.Drag);
        d.PointerPress = p.DownTarget;
        if (p.StartedOverUI) PointerOverUIThisFrame = true;
        Dispatch(p.DownTarget, PointerEvent.Down, d);
    }

    private void Move(Pointer p, Vector2 pos)
    {
        var d = p.Data;
        var delta = pos - d.Position;
        if (delta == Vector2.Zero) return;
        d.Delta = delta;
        d.Position = pos;
        if (!p.Dragging && p.DragTarget != null && Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            p.ClickEligible = false;
            d.IsDragging = true;
            Dispatch(p.DragTarget, PointerEvent.BeginDrag, d);
        }
        if (p.Dragging) Dispatch(p.DragTarget, PointerEvent.Drag, d);
    }

    private void Release(Pointer p, Vector2 pos)
    {
        Move(p, pos);
        var d = p.Data;
        d.Delta = Vector2.Zero;
        if (p.Dragging) Dispatch(p.DragTarget, PointerEvent.EndDrag, d);
        Dispatch(p.DownTarget, PointerEvent.Up, d);
        if (p.ClickEligible && p.ClickTarget != null)
        {
            // The widget under the finger at release decides: a widget that now covers the button takes the click.
            var hit = HitTestNow(pos);
            var target = FindHandler(hit?.GameObject, PointerEvent.Click);
            if (target == p.ClickTarget)
            {
                var button = target.GetComponent<Button>();
                p.ClickDelivered = button == null || button.IsInteractable;
                Dispatch(target, PointerEvent.Click, d);
            }
        }
        Clear(p);
    }

    private void Cancel(Pointer p)
    {
        var d = p.Data;
        d.Delta = Vector2.Zero;
        if (p.Dragging) Dispatch(p.DragTarget, PointerEvent.EndDrag, d);
        Dispatch(p.DownTarget, PointerEvent.Up, d);
        Clear(p);
    }

    private static void Clear(Pointer p)
    {
        p.Active = false;
        p.Dragging = false;
        p.DownTarget = p.ClickTarget = p.DragTarget = null;
        p.Data.PointerPress = null;
        p.Data.IsDragging = false;
    }

    private static bool Handles(Component c, PointerEvent e) => e switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        _ => c is IEndDragHandler,
    };

    // The nearest object, from the hit object up through its ancestors, with a live handler of the event.
    private static GameObject? FindHandler(GameObject? start, PointerEvent e)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (Handles(c, e) && c.IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    private void Dispatch(GameObject? target, PointerEvent e, PointerEventData d)
    {
        if (target == null || target.IsDestroyed) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !Handles(c, e)) continue;
            try
            {
                switch (e)
                {
                    case PointerEvent.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case PointerEvent.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case PointerEvent.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case PointerEvent.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case PointerEvent.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case PointerEvent.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                }
            }
            catch (Exception ex)
            {
                engine.Lifecycle.Report(c, "On" + e, ex);
            }
        }
    }

    private static Button? FindButton(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    private static ScrollRect? FindScrollRect(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<ScrollRect>();
            if (s != null && s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>False when an enabled canvas group on the object or above it has switched interaction off.</summary>
    internal static bool GroupsAllowInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled && !g.Interactable) return false;
        }
        return true;
    }

    // ---- tree walks ----

    private Graphic? HitTestNow(Vector2 point)
    {
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            // Bubbles in the world never take touches, nor stop them reaching the screen.
            if (!c.IsActiveAndEnabled || c.WorldSpace) continue;
            var g = HitIn(c.GameObject, point, false, default, root: true);
            if (g != null) return g;
        }
        return null;
    }

    private static Graphic? HitIn(GameObject obj, Vector2 point, bool clipped, UIRect clip, bool root)
    {
        if (!obj.ActiveInHierarchy) return null;
        var comps = obj.Components;
        ScrollRect? scroll = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return null;
            if (!root && c is Canvas) return null;
            if (c is ScrollRect s) scroll = s;
        }
        var t = obj.Transform;
        if (t.ChildCount > 0)
        {
            var childClipped = clipped;
            var childClip = clip;
            if (scroll != null)
            {
                var v = scroll.Viewport.Rect;
                childClip = clipped ? UIRect.Intersect(clip, v) : v;
                childClipped = true;
            }
            if (!childClipped || childClip.Contains(point))
            {
                for (var i = t.ChildCount - 1; i >= 0; i--)
                {
                    var hit = HitIn(t.GetChild(i).GameObject, point, childClipped, childClip, root: false);
                    if (hit != null) return hit;
                }
            }
        }
        for (var i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && g.Rect.Contains(point)) return g;
        }
        return null;
    }

    private static void Collect(GameObject obj, List<Graphic> into, float alpha, bool clipped, UIRect clip, bool root)
    {
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        ScrollRect? scroll = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is CanvasGroup g) alpha *= g.Alpha;
            else if (!root && c is Canvas) return;
            else if (c is ScrollRect s) scroll = s;
        }
        if (alpha <= 0) return;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.GroupAlpha = alpha;
            g.ClipRect = clipped ? clip : null;
            if (clipped && !clip.Overlaps(g.Rect)) continue;
            into.Add(g);
        }
        var t = obj.Transform;
        if (t.ChildCount == 0) return;
        if (scroll != null)
        {
            var v = scroll.Viewport.Rect;
            clip = clipped ? UIRect.Intersect(clip, v) : v;
            clipped = true;
        }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into, alpha, clipped, clip, root: false);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, and no work when already in order.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableOrder < b.EnableOrder;

    private void RebuildLayouts()
    {
        // Nested groups settle in a few passes: an inner group that resizes marks its parent group changed.
        for (var pass = 0; pass < 4; pass++)
        {
            var any = false;
            for (var i = 0; i < layouts.Count; i++)
                if (layouts[i].RebuildIfNeeded()) any = true;
            if (!any) return;
        }
    }
}
