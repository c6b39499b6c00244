namespace Brawnfield.Engine;

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The listeners of a button's click.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = new();
    private readonly Component? owner;

    public ButtonClickedEvent() { }
    internal ButtonClickedEvent(Component owner) => this.owner = owner;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>
    /// Calls every listener in order. Listeners added or removed by a listener take effect from the next click.
    /// On a button a throwing listener is logged and the others still run, as for any other step of a frame.
    /// </summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var listener in snapshot)
        {
            if (owner == null || owner.IsDestroyed)
            {
                listener();
                continue;
            }
            try { listener(); }
            catch (Exception ex)
            {
                owner.Engine.Log.Error($"Click listener of button '{owner.GameObject.Name}' threw {ex.GetType().Name}: {ex.Message}");
                owner.Engine.Log.Exception(ex);
            }
        }
    }
}

/// <summary>
/// A clickable widget. A click (press and release over it) calls <see cref="OnClick"/> when the button is
/// interactable, enabled, shown and not switched off by a <see cref="CanvasGroup"/> above it.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Image? targetGraphic;
    private int pressCount;

    public Button() => OnClick = new ButtonClickedEvent(this);

    public bool Interactable { get; set; } = true;
    public ButtonClickedEvent OnClick { get; }

    /// <summary>The image tinted by the button's state (its own image when built by <see cref="UIBuild"/>).</summary>
    public Image? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null && targetGraphic.TintedBy == this) targetGraphic.TintedBy = null;
            targetGraphic = value;
            if (value != null) value.TintedBy = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether a click would reach the listeners now.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(GameObject);

    /// <summary>What the window draws: disabled, held down, under the mouse, or normal.</summary>
    public ButtonState State
    {
        get
        {
            if (!IsInteractable) return ButtonState.Disabled;
            if (pressCount > 0) return ButtonState.Pressed;
            if (IsActiveAndEnabled && Engine.UI.HoveredButton == this) return ButtonState.Highlighted;
            return ButtonState.Normal;
        }
    }

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    protected internal override void Awake()
    {
        if (targetGraphic == null) TargetGraphic = GetComponent<Image>();
    }

    protected internal override void OnDisable() => pressCount = 0;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) pressCount++;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (pressCount > 0) pressCount--;
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
