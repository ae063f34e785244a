using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A control that runs <see cref="OnClick"/> when it is pressed and released with the pointer still
/// over it (a drag of a list around it takes the press away). While pressed its target graphic is
/// tinted darker; it ignores the pointer while not interactable, also through a canvas group above.
/// Needs a raycast target on its object or below it.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private UiEvent _onClick;
    private bool _down;
    private bool _inside;
    private bool _tintSnapped;

    public Button()
    {
        _onClick = new UiEvent(this);
    }

    /// <summary>The actions run by a click.</summary>
    public UiEvent OnClick => _onClick = _onClick.For(this);

    /// <summary>When false the button ignores the pointer and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false the keyboard and gamepad focus passes this button by (the mouse still presses it).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The graphic tinted by the transition; the graphic on the button's own object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds of real time a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>True while the button is held down by the pointer (even if the pointer has moved off it).</summary>
    public bool IsPressed => _down;

    /// <summary>True while the pointer is over the button.</summary>
    public bool IsHovered => _inside;

    /// <summary>True when the button reacts: it is interactable, enabled and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowInteraction(Transform);

    /// <summary>Clicks the button from code, as a tap would (nothing happens while it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable()) return;
        _down = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _down = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    public void OnPointerEnter(PointerEventData eventData) => _inside = true;

    public void OnPointerExit(PointerEventData eventData) => _inside = false;

    protected internal override void Awake()
    {
        _onClick = _onClick.For(this);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => _tintSnapped = false;

    protected internal override void OnDisable()
    {
        _down = false;
        _inside = false;
        if (TargetGraphic is { IsDestroyed: false } graphic) graphic.Tint = Color.White;
    }

    protected internal override void Update()
    {
        var graphic = TargetGraphic;
        if (graphic is null || graphic.IsDestroyed) return;
        if (Transition != ButtonTransition.ColorTint)
        {
            graphic.Tint = Color.White;
            return;
        }

        Color target = !IsInteractable() ? DisabledColor : _down && _inside ? PressedColor : _inside ? HighlightedColor : NormalColor;
        var current = graphic.Tint;
        if (current == target) return;
        float step = FadeDuration <= 0f || !_tintSnapped ? 1f : Time.RealDeltaTime / FadeDuration;
        _tintSnapped = true;
        graphic.Tint = MoveTowards(current, target, step);
    }

    private static Color MoveTowards(Color from, Color to, float step)
    {
        return new Color(Toward(from.R, to.R, step), Toward(from.G, to.G, step), Toward(from.B, to.B, step), Toward(from.A, to.A, step));

        static float Toward(float a, float b, float d) => MathF.Abs(b - a) <= d ? b : a + (MathF.Sign(b - a) * d);
    }
}
