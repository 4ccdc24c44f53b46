using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Reads the pointer every frame (the first touch when there is one, else the mouse's left button) and sends pointer
/// events to the topmost UI object under it. Each event goes to the nearest object, from the hit upwards, that
/// handles it. A click needs the release over the object that took the press; a drag that another object takes
/// cancels the click. A press and its release inside one frame are a click where the pointer is. The control under
/// the mouse is highlighted and the one pressed marked pressed until the release. Only the first enabled event system acts.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public const float DragThreshold = 5f;

    static readonly List<EventSystem> enabledSystems = new();

    public static EventSystem? current => enabledSystems.FirstOrDefault(e => e.Exists());

    PointerEventData? pointer;
    GameObject? clickTarget;
    GameObject? dragTarget;
    Vector2 lastPosition;
    Selectable? hovered;
    Selectable? pressedControl;
    Vector2? hoverChecked;

    /// <summary>The input field that takes typed text, if any.</summary>
    public InputField? focusedField { get; internal set; }

    /// <summary>True while an input field takes the keyboard: keys typed into it are not the game's.</summary>
    public static bool keyboardTaken
    {
        get
        {
            foreach (var system in enabledSystems)
                if (system.Exists()) return system.focusedField.Exists();
            return false;
        }
    }

    protected internal override void OnEnable() => enabledSystems.Add(this);
    protected internal override void OnDisable() => enabledSystems.Remove(this);

    /// <summary>Every UI object whose graphic takes hits at a screen point, topmost first.</summary>
    public static List<GameObject> RaycastAll(Vector2 screenPoint)
    {
        var list = Canvas.CollectDrawList();
        var hits = new List<GameObject>();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var item = list[i];
            if (item.graphic.raycastTarget && item.Hits(screenPoint) && !hits.Contains(item.graphic.gameObject))
                hits.Add(item.graphic.gameObject);
        }
        return hits;
    }

    public static bool IsPointerOverUI(Vector2 screenPoint) => RaycastAll(screenPoint).Count > 0;

    protected internal override void Update()
    {
        if (current != this) return;
        var (pressed, position, id) = ReadPointer();
        if (pressed && pointer is null) Press(position, id);
        else if (pressed && pointer is not null) Move(position);
        else if (!pressed && pointer is not null) Release(position);
        if (!pressed && Input.touchCount == 0 && Input.GetMouseButtonDown(0))
        {
            Press(position, id);
            Release(position);
        }
        lastPosition = position;
        if (Input.mouseScrollDelta != Vector2.Zero) Scroll(MousePoint(), Input.mouseScrollDelta);
        Hover(Input.touchCount == 0 ? MousePoint() : null);
    }

    // The hit is looked for again only when the mouse moved or the control under it went away.
    void Hover(Vector2? mouse)
    {
        if (mouse == hoverChecked && (hovered is null || hovered.Exists() && hovered.isInteractive)) return;
        hoverChecked = mouse;
        var now = mouse is { } at ? ControlAt(RaycastAll(at).FirstOrDefault()) : null;
        if (now == hovered) return;
        if (hovered.Exists()) hovered!.isHighlighted = false;
        hovered = now;
        if (now is not null) now.isHighlighted = true;
    }

    static Selectable? ControlAt(GameObject? hit)
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Selectable>() is { } s) return s.isInteractive ? s : null;
        return null;
    }

    static (bool pressed, Vector2 position, int id) ReadPointer()
    {
        if (Input.touchCount > 0)
        {
            var t = Input.GetTouch(0);
            return (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled), t.position, t.fingerId);
        }
        return (Input.GetMouseButton(0), MousePoint(), -1);
    }

    static Vector2 MousePoint() => new(Input.mousePosition.X, Input.mousePosition.Y);

    void Press(Vector2 position, int id)
    {
        var hit = RaycastAll(position).FirstOrDefault();
        pointer = new PointerEventData { pointerId = id, position = position, pressPosition = position, pointerPressRaycast = hit };
        if (focusedField.Exists() && (hit is null || !hit.transform.IsChildOf(focusedField!.transform))) focusedField!.EndEdit();
        clickTarget = HandlerObject<IPointerClickHandler>(hit);
        dragTarget = HandlerObject<IDragHandler>(hit);
        pressedControl = ControlAt(hit);
        if (pressedControl is not null) pressedControl.isPressed = true;
        Send<IPointerDownHandler>(hit, h => h.OnPointerDown(pointer));
    }

    void Move(Vector2 position)
    {
        var p = pointer!;
        p.delta = position - lastPosition;
        p.position = position;
        if (p.delta == Vector2.Zero || !dragTarget.Exists()) return;
        if (!p.dragging && Vector2.Distance(position, p.pressPosition) >= DragThreshold)
        {
            p.dragging = true;
            if (dragTarget != clickTarget) clickTarget = null;
            SendTo<IBeginDragHandler>(dragTarget!, h => h.OnBeginDrag(p));
        }
        if (p.dragging) SendTo<IDragHandler>(dragTarget!, h => h.OnDrag(p));
    }

    void Release(Vector2 position)
    {
        var p = pointer!;
        pointer = null;
        if (pressedControl.Exists()) pressedControl!.isPressed = false;
        pressedControl = null;
        p.delta = position - lastPosition;
        p.position = position;
        Send<IPointerUpHandler>(p.pointerPressRaycast, h => h.OnPointerUp(p));
        if (clickTarget.Exists() && HandlerObject<IPointerClickHandler>(RaycastAll(position).FirstOrDefault()) == clickTarget)
            SendTo<IPointerClickHandler>(clickTarget!, h => h.OnPointerClick(p));
        if (p.dragging && dragTarget.Exists()) SendTo<IEndDragHandler>(dragTarget!, h => h.OnEndDrag(p));
        p.dragging = false;
        clickTarget = null;
        dragTarget = null;
    }

    static void Scroll(Vector2 position, Vector2 amount)
    {
        var data = new PointerEventData { pointerId = -1, position = position, scrollDelta = amount };
        Send<IScrollHandler>(RaycastAll(position).FirstOrDefault(), h => h.OnScroll(data));
    }

    /// <summary>The hit itself or its nearest ancestor with a live handler of this kind.</summary>
    static GameObject? HandlerObject<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.transform; t is not null; t = t.parent)
            if (Handlers<T>(t.gameObject).Any()) return t.gameObject;
        return null;
    }

    static void Send<T>(GameObject? hit, Action<T> call) where T : class
    {
        var target = HandlerObject<T>(hit);
        if (target is not null) SendTo(target, call);
    }

    static void SendTo<T>(GameObject target, Action<T> call) where T : class
    {
        foreach (var h in Handlers<T>(target).ToArray())
        {
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} on '{target.name}'"); }
        }
    }

    static IEnumerable<T> Handlers<T>(GameObject go) where T : class =>
        go.activeInHierarchy
            ? go.GetComponents<Component>().Where(c => c is not Behaviour b || b.isActiveAndEnabled).OfType<T>()
            : [];

    internal static void ResetAll() => enabledSystems.Clear();
}
