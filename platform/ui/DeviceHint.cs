using System.Text;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A text that names the controls of the device used last: <see cref="PointerText"/>,
/// <see cref="KeyboardText"/> or <see cref="GamepadText"/>, in which an action's name in braces
/// ("{Pause}") becomes the name of its first binding on that device ("Esc", "Start"), so the hint
/// follows a rebinding too. The text is rewritten only when the device or the bindings change.
/// </summary>
public sealed class DeviceHint : Component
{
    private InputDevice? _shownFor;
    private bool _bindingsChanged = true;
    private InputBindings? _watched;

    public Text? Target { get; set; }

    public string PointerText { get; set; } = string.Empty;

    public string KeyboardText { get; set; } = string.Empty;

    public string GamepadText { get; set; } = string.Empty;

    /// <summary>The text for <paramref name="device"/> with its action names filled in from <paramref name="actions"/>.</summary>
    public string TextFor(InputDevice device, ActionMap actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        string template = device switch
        {
            InputDevice.Keyboard => KeyboardText,
            InputDevice.Gamepad => GamepadText,
            _ => PointerText,
        };
        return Fill(template, device, actions);
    }

    protected internal override void OnEnable()
    {
        _shownFor = null;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_watched is not null) _watched.Changed -= BindingsChanged;
        _watched = null;
    }

    protected internal override void Update() => Refresh();

    private void Refresh()
    {
        var target = Target ?? GetComponent<Text>();
        if (target is null || Scene?.EngineOrNull is null) return;
        var actions = Actions;
        if (!ReferenceEquals(_watched, actions.Bindings))
        {
            if (_watched is not null) _watched.Changed -= BindingsChanged;
            _watched = actions.Bindings;
            _watched.Changed += BindingsChanged;
        }

        var device = actions.LastDevice;
        if (device == _shownFor && !_bindingsChanged) return;
        _shownFor = device;
        _bindingsChanged = false;
        target.Content = TextFor(device, actions);
    }

    private void BindingsChanged() => _bindingsChanged = true;

    private static string Fill(string template, InputDevice device, ActionMap actions)
    {
        if (template.IndexOf('{') < 0) return template;
        var text = new StringBuilder(template.Length + 16);
        int at = 0;
        while (at < template.Length)
        {
            int open = template.IndexOf('{', at);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0)
            {
                text.Append(template, at, template.Length - at);
                break;
            }

            text.Append(template, at, open - at);
            string name = template[(open + 1)..close];
            if (Enum.TryParse(name, out InputAction action) && Enum.IsDefined(action))
                text.Append(actions.HintFor(action, device) ?? "(unbound)");
            else
                text.Append(template, open, close - open + 1);
            at = close + 1;
        }

        return text.ToString();
    }
}
