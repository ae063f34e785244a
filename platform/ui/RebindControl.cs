using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// One action's row of a settings screen: its <see cref="Label"/> reads "Pause: Esc, Start"; pressing
/// its <see cref="Button"/> (click, or confirm on the focused control) waits for the next key, gamepad
/// button or direction, or right or middle mouse button, which then takes the place of the action's
/// binding on that device (or joins them when it has none there). A control another action already
/// uses is refused, and <see cref="Status"/> says which action ("Esc is already used by Pause");
/// Escape stops waiting. <see cref="ResetToDefaults"/> gives the action its default bindings back.
/// </summary>
public sealed class RebindControl : Component
{
    public const string WaitingText = "Press a key or button (Esc cancels)";

    private InputBindings? _watched;
    private bool _waiting;

    public InputAction Action { get; set; }

    /// <summary>The control that starts a rebinding; on this object when not set.</summary>
    public Button? Button { get; set; }

    /// <summary>Shows the action's name and bindings, or the waiting prompt.</summary>
    public Text? Label { get; set; }

    /// <summary>Shows the last refusal (empty after a success).</summary>
    public Text? Status { get; set; }

    /// <summary>True while it waits for the player's control.</summary>
    public bool IsWaiting => _waiting;

    /// <summary>The label's text for the current bindings.</summary>
    public string Describe()
    {
        var list = Actions.Bindings.For(Action);
        var names = new string[list.Count];
        for (int i = 0; i < list.Count; i++) names[i] = list[i].DisplayName;
        return $"{InputActions.DisplayName(Action)}: {(names.Length == 0 ? "(none)" : string.Join(", ", names))}";
    }

    /// <summary>Starts waiting for the control to bind (what the button does).</summary>
    public void BeginRebind()
    {
        if (_waiting) return;
        _waiting = true;
        SetStatus(string.Empty);
        if (Label is { } label) label.Content = WaitingText;
        Actions.BeginCapture(Captured, Cancelled);
    }

    /// <summary>Gives the action its default bindings back (refused, with the reason shown, when another action now holds one of them).</summary>
    public void ResetToDefaults()
    {
        if (!Actions.Bindings.TryResetToDefaults(Action, out var refusal)) SetStatus(refusal!);
        else SetStatus(string.Empty);
    }

    protected internal override void Awake()
    {
        Button ??= GetComponent<Button>();
        Button?.OnClick.AddListener(BeginRebind);
    }

    protected internal override void Start() => ShowBindings();

    protected internal override void OnEnable()
    {
        _watched = Actions.Bindings;
        _watched.Changed += ShowBindings;
        ShowBindings();
    }

    protected internal override void OnDisable()
    {
        if (_watched is not null) _watched.Changed -= ShowBindings;
        _watched = null;
        if (!_waiting) return;
        _waiting = false;
        Actions.CancelCapture();
    }

    private void Captured(InputBinding binding)
    {
        _waiting = false;
        var bindings = Actions.Bindings;
        InputBinding? old = null;
        foreach (var b in bindings.For(Action))
        {
            if (b.Device != binding.Device) continue;
            old = b;
            break;
        }

        bool done = old is { } replaced
            ? bindings.TryReplace(Action, replaced, binding, out var refusal)
            : bindings.TryAdd(Action, binding, out refusal);
        SetStatus(done ? string.Empty : refusal!);
        ShowBindings();
    }

    private void Cancelled()
    {
        _waiting = false;
        ShowBindings();
    }

    private void ShowBindings()
    {
        if (_waiting || Label is not { IsDestroyed: false } label) return;
        label.Content = Describe();
    }

    private void SetStatus(string text)
    {
        if (Status is { IsDestroyed: false } status) status.Content = text;
    }
}
